namespace Cannonade.Graphs;

using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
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

    /// <summary>True once the graph's object has left the scene: a raise running then starts nothing more in it.</summary>
    internal bool IsStopped { get; private set; }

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

    /// <summary>Starts a flow at each of <paramref name="units"/> in turn, each given the event's argument when it has one.</summary>
    internal void RunEvents(EventUnit[] units, bool hasArgument, object? argument)
    {
        for (var i = 0; i < units.Length; i++)
        {
            Run(units[i], hasArgument, argument);
        }
    }

    /// <summary>Starts a flow at <paramref name="unit"/>, given the event's argument when it has one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Run(EventUnit unit, bool hasArgument, object? argument)
    {
        // A watched flow runs step by step, which a whole run would hide.
        if (unit.WholeRun is { } run && runtime.FlowObserver is null)
        {
            // A whole run reports its own failure (FailWholeRun) and returns.
            run(this, hasArgument, argument);
        }
        else
        {
            StartFlow(unit, hasArgument, argument);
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
                runtime.WaitEnded();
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
        IsStopped = true;
        foreach (var flow in waiting)
        {
            runtime.WaitEnded();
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
    /// The handler of a flow from <paramref name="unit"/> compiled whole (<see cref="EventUnit.WholeRun"/>):
    /// reports the failure as the flow's would be, and the run returns.
    /// </summary>
    internal void FailWholeRun(EventUnit unit, Exception exception)
    {
        if (exception is RaiseChainException or LiveObjectLimitException)
        {
            // Nothing a whole run reaches raises events or makes objects; were it to, these end more than the flow.
            ExceptionDispatchInfo.Throw(exception);
        }

        // Compiled pure code fails only with its port, and a read of the event's argument names the
        // unit that read it; anything else fails where a flow entering the event's target would be.
        Report(exception is EventArgumentException { Entered: { } entered } ? entered : unit.Trigger.Target, exception);
    }

    private void StartFlow(EventUnit unit, bool hasArgument, object? argument)
    {
        var flow = spareFlow ?? runtime.RentFlow();
        spareFlow = null;
        flow.Begin(this, unit, hasArgument, argument);
        var suspended = false;
        try
        {
            flow.ReportStart(unit);
            suspended = flow.Run(unit.Trigger);
        }
        catch (RaiseChainException bounded)
        {
            ReportOnce(flow, bounded);
            // Inside a raise the chain unwinds to the outermost one; a flow a hook started just ends.
            if (runtime.IsRaising)
            {
                throw;
            }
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
        // ends a chain that passed a bound before it returns: no RaiseChainException gets here.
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

    /// <summary>Logs, the first time while the bound holds, that <paramref name="flow"/> ends at a wait past <see cref="GraphRuntime.MaxPendingWaits"/>.</summary>
    internal void ReportRefusedWait(Flow flow)
    {
        if (runtime.FirstRefusedWait())
        {
            Report(flow.Current, new WaitLimitException());
        }
    }

    /// <summary>Logs the innermost flow of a chain of raises that passed a bound; the flows it unwinds stay silent.</summary>
    private void ReportOnce(Flow flow, RaiseChainException bounded)
    {
        if (!bounded.Reported)
        {
            bounded.Reported = true;
            Report(flow.Current, bounded);
        }
    }

    private void Finish(Flow flow, bool suspended)
    {
        if (suspended)
        {
            // Counted by the Wait that parked it (GraphRuntime.TryStartWait).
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
        var line = $"Graph '{Definition.Name}' on object '{Owner.Id}' failed in unit '{unit?.Id}' ({unit?.TypeName}) at port '{key}': {OneLine(exception.Message)}";
        Owner.Scene.Log.LogError(line);
        runtime.FlowObserver?.FlowFailed(this, unit, line);
        runtime.FlowFailed?.Invoke(this, unit, line);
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
