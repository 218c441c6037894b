namespace Cannonade.Graphs.Units;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;

/// <summary>
/// A unit entered through "in" that does one thing and continues through "out" at once, with no
/// value ports: the shape of the game's small commands (quit, reload, reset progress, note a level).
/// </summary>
public abstract class ActionUnit : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues once the unit has acted.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected sealed override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    /// <summary>What the unit does when a flow enters it; an exception fails the flow here, as in any unit.</summary>
    protected abstract void Act(Flow flow);

    private ControlOutput? Enter(Flow flow)
    {
        Act(flow);
        return output;
    }
}
