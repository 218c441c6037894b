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
    /// The whole flow from this event compiled into one call on the graph instance, when every unit
    /// it reaches compiled and nothing needs a flow; null otherwise (the flow is then run).
    /// </summary>
    internal Action<GraphInstance>? WholeRun { get; set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        Trigger = ControlOutput("trigger");
        DefineArguments();
    }

    /// <summary>Adds the event's argument outputs after "trigger".</summary>
    private protected virtual void DefineArguments()
    {
    }
}
