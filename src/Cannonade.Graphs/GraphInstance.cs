namespace Cannonade.Graphs;

using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Variables;
using Microsoft.Extensions.Logging;

/// <summary>
/// A graph running on one scene object: its own graph variables and its waiting flows. Each graph
/// component has one, template copies included. Main thread (or the raising thread of a custom event).
/// </summary>
public sealed class GraphInstance
{
    private readonly GraphRuntime runtime;
    private readonly List<Flow> waiting = [];
    // The flow kept for this instance's next start, so most starts skip the runtime's pool.
    private Flow? spareFlow;
    private Dictionary<string, object?>? sceneVariables;

    internal GraphInstance(GraphRuntime runtime, GraphDefinition definition, SceneObject owner)
    {
        this.runtime = runtime;
        Definition = definition;
        Owner = owner;
        Variables = new VariableCell[definition.Variables.Count];
        for (var i = 0; i < Variables.Length; i++)
        {
            Variables[i] = definition.Variables[i].CreateCell();
        }
    }

    /// <summary>The graph being run.</summary>
    public GraphDefinition Definition { get; }

    /// <summary>The scene object the graph runs on.</summary>
    public SceneObject Owner { get; }

    /// <summary>Flows parked in a wait, for tests and tools.</summary>
    public int WaitingFlowCount => waiting.Count;

    internal VariableCell[] Variables { get; }

    internal GraphRuntime Runtime => runtime;

    /// <summary>
    /// The scene variables, shared by every graph component on <see cref="Owner"/>: the first one that
    /// needs them makes the set, the others find it.
    /// </summary>
    internal Dictionary<string, object?> SceneVariables => sceneVariables ??= FindSharedSceneVariables() ?? new(StringComparer.Ordinal);

    /// <summary>Reads the current value of the graph variable <paramref name="name"/>, for tests and tools.</summary>
    public object? GetVariable(string name)
    {
        for (var i = 0; i < Variables.Length; i++)
        {
            if (Definition.Variables[i].Name == name)
            {
                return Variables[i].BoxedValue;
            }
        }

        throw new KeyNotFoundException($"Graph '{Definition.Name}' declares no variable '{name}'.");
    }

    internal void RunEvents(EventUnit[] units, bool hasArgument, object? argument)
    {
        for (var i = 0; i < units.Length; i++)
        {
            Start(units[i], hasArgument, argument);
        }
    }

    internal void RaiseCustomEvent(ReadOnlySpan<char> trimmedName, IReadOnlyList<object?> arguments)
    {
        var listeners = Definition.CustomEvents;
        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            var listened = listener.TrimmedName;
            // Names of another length never match; the length test is cheaper than the call.
            if (trimmedName.Length == listened.Length && trimmedName.Equals(listened, StringComparison.OrdinalIgnoreCase))
            {
                // Arrays are what callers pass; reading them directly skips interface dispatch.
                var hasArgument = (arguments is object?[] array ? array.Length : arguments.Count) > 0;
                Start(listener, hasArgument, hasArgument ? arguments[0] : null);
            }
        }
    }

    /// <summary>Continues the waiting flows whose time has come; those parked in this frame wait at least until the next.</summary>
    internal void ResumeWaiting(GameClock clock)
    {
        for (var i = 0; i < waiting.Count;)
        {
            var flow = waiting[i];
            if (flow.SuspendedInFrame < clock.FrameIndex && clock.Time >= flow.ResumeAt)
            {
                waiting.RemoveAt(i);
                Continue(flow);
            }
            else
            {
                i++;
            }
        }
    }

    internal void Stop()
    {
        foreach (var flow in waiting)
        {
            runtime.ReturnFlow(flow);
        }

        waiting.Clear();
        if (spareFlow is { } spare)
        {
            spareFlow = null;
            runtime.ReturnFlow(spare);
        }
    }

    private void Start(EventUnit unit, bool hasArgument, object? argument)
    {
        var flow = spareFlow ?? runtime.RentFlow();
        spareFlow = null;
        flow.Begin(this, unit, hasArgument, argument);
        bool suspended;
        try
        {
            suspended = flow.Run(unit.Trigger);
        }
        catch (Exception exception)
        {
            Report(flow, exception);
            suspended = false;
        }

        Finish(flow, suspended);
    }

    private void Continue(Flow flow)
    {
        bool suspended;
        try
        {
            suspended = flow.Resume();
        }
        catch (Exception exception)
        {
            Report(flow, exception);
            suspended = false;
        }

        Finish(flow, suspended);
    }

    private void Finish(Flow flow, bool suspended)
    {
        if (suspended)
        {
            waiting.Add(flow);
        }
        else if (spareFlow is null)
        {
            flow.EndKeepingGraph();
            spareFlow = flow;
        }
        else
        {
            runtime.ReturnFlow(flow);
        }
    }

    private void Report(Flow flow, Exception exception)
    {
        var port = exception switch
        {
            MissingInputException missing => missing.Port,
            ValueConversionException conversion => conversion.Port,
            _ => null,
        };
        var unit = port?.Unit ?? flow.Current?.Unit;
        var key = port?.Key ?? flow.Current?.Key ?? "?";
        var log = Owner.Scene.Log;
        log.LogError($"Graph '{Definition.Name}' on object '{Owner.Id}' failed in unit '{unit?.Id}' ({unit?.TypeName}) at port '{key}': {exception.Message}");
    }

    private Dictionary<string, object?>? FindSharedSceneVariables()
    {
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: { } other } && other != this && other.sceneVariables is { } shared)
            {
                return shared;
            }
        }

        return null;
    }
}
