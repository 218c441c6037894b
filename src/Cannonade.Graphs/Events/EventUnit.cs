namespace Cannonade.Graphs.Events;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A unit where flows start: the runtime starts a flow through <see cref="Trigger"/> when the event happens.</summary>
public abstract class EventUnit : Unit
{
    private protected EventUnit()
    {
    }

    /// <summary>The control output "trigger", where each new flow leaves the unit.</summary>
    public ControlOutput Trigger { get; private set; } = null!;

    /// <summary>
    /// What a <see cref="IFlowObserver"/> is told a flow entered when it starts at this unit: keyed as
    /// <see cref="Trigger"/> and leading out through it. Not a port of the graph file, so not among
    /// <see cref="Unit.ControlInputs"/>; nothing connects to it.
    /// </summary>
    public ControlInput Start { get; private set; } = null!;

    /// <summary>The output giving the argument the event was raised with, or null when the unit declares none.</summary>
    internal ValueOutput? Argument { get; private set; }

    /// <summary>
    /// The whole flow from this event compiled into one call on the graph instance, given whether the
    /// event came with an argument and that argument, when every unit it reaches compiled and nothing
    /// needs a flow; null otherwise (the flow is then run). It reports its own failure, as the flow
    /// would, and returns.
    /// </summary>
    internal Action<GraphInstance, bool, object?>? WholeRun { get; set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        Argument = null;
        Trigger = ControlOutput("trigger");
        var trigger = Trigger;
        Start = new ControlInput(this, trigger.Key, _ => trigger);
        DefineArguments();
    }

    /// <summary>Adds the event's argument outputs after "trigger".</summary>
    private protected virtual void DefineArguments()
    {
    }

    /// <summary>
    /// Creates the output <paramref name="key"/> giving the event's argument as <typeparamref name="T"/>;
    /// the compiler reads it from a whole run's argument with the same cast.
    /// </summary>
    private protected ValueOutput<T> ArgumentOutput<T>(string key)
    {
        var port = ValueOutput(key, flow => (T)flow.TriggerArgument(this)!);
        Argument = port;
        return port;
    }
}
