namespace Cannonade.Graphs;

using System.Runtime.CompilerServices;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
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
    // The last raised name, as the caller's string instance, and the listeners it matched: callers
    // mostly raise the same literals, so a raise usually skips trimming and comparing names.
    private string? lastRaisedName;
    private CustomEvent[] lastRaisedListeners = [];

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

    // A field, not a property: compiled runs read it directly, which a property call would not let them.
    internal readonly VariableCell[] Variables;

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
            var unit = units[i];
            if (unit.WholeRun is { } run)
            {
                RunWhole(unit, run);
            }
            else
            {
                StartFlow(unit, hasArgument, argument);
            }
        }
    }

    /// <summary>Runs the listeners of the raised <paramref name="name"/> (untrimmed, as the caller gave it).</summary>
    internal void RaiseCustomEvent(string name, IReadOnlyList<object?> arguments)
    {
        var listeners = lastRaisedListeners;
        if (!ReferenceEquals(name, lastRaisedName))
        {
            // The definition's groups are fixed, so a cached group stays right for this instance.
            listeners = Definition.ListenersOf(name);
            lastRaisedListeners = listeners;
            lastRaisedName = name;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            if (listener.WholeRun is { } run)
            {
                RunWhole(listener, run);
                continue;
            }

            // Arrays are what callers pass; reading them directly skips interface dispatch.
            var hasArgument = (arguments is object?[] array ? array.Length : arguments.Count) > 0;
            StartFlow(listener, hasArgument, hasArgument ? arguments[0] : null);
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

    /// <summary>
    /// Runs a flow compiled whole: nothing in it reads the event's argument or hands back to the
    /// interpreter, so no flow is needed. A failure is reported as the flow's would be.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RunWhole(EventUnit unit, Action<GraphInstance> run)
    {
        try
        {
            run(this);
        }
        catch (Exception exception) when (exception is not RaiseDepthException and not LiveObjectLimitException)
        {
            // A flow entering the event's target would be there: compiled pure code fails only with its port.
            Report(unit.Trigger.Target, exception);
        }
    }

    private void StartFlow(EventUnit unit, bool hasArgument, object? argument)
    {
        var flow = spareFlow ?? runtime.RentFlow();
        spareFlow = null;
        flow.Begin(this, unit, hasArgument, argument);
        var suspended = false;
        try
        {
            suspended = flow.Run(unit.Trigger);
        }
        catch (RaiseDepthException tooDeep)
        {
            ReportOnce(flow, tooDeep);
            throw;
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            // Passing the scene's live-object bound ends the run, not just this flow.
            Report(flow.Current, exception);
        }
        finally
        {
            Finish(flow, suspended);
        }
    }

    private void Continue(Flow flow)
    {
        // A resumed flow runs outside any raise, so each raise it makes is an outermost one, which
        // ends a chain that went too deep before it returns: no RaiseDepthException gets here.
        var suspended = false;
        try
        {
            suspended = flow.Resume();
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            // Passing the scene's live-object bound ends the run, not just this flow.
            Report(flow.Current, exception);
        }
        finally
        {
            Finish(flow, suspended);
        }
    }

    /// <summary>Logs the innermost flow of a chain of raises that went too deep; the flows it unwinds stay silent.</summary>
    private void ReportOnce(Flow flow, RaiseDepthException tooDeep)
    {
        if (!tooDeep.Reported)
        {
            tooDeep.Reported = true;
            Report(flow.Current, tooDeep);
        }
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

    /// <summary>Logs a failed flow once: the failing port's unit, else the unit <paramref name="current"/> enters.</summary>
    private void Report(ControlInput? current, Exception exception)
    {
        var port = exception switch
        {
            MissingInputException missing => missing.Port,
            ValueConversionException conversion => conversion.Port,
            InvalidInputException invalid => invalid.Port,
            _ => null,
        };
        var unit = port?.Unit ?? current?.Unit;
        var key = port?.Key ?? current?.Key ?? "?";
        var log = Owner.Scene.Log;
        log.LogError($"Graph '{Definition.Name}' on object '{Owner.Id}' failed in unit '{unit?.Id}' ({unit?.TypeName}) at port '{key}': {OneLine(exception.Message)}");
    }

    // A message from game code may span lines; the log keeps one line per failed flow.
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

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
