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
