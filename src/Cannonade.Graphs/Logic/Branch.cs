namespace Cannonade.Graphs.Logic;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Continues through "true" or "false" by the bool input "condition".</summary>
[UnitCatalogue("Control", "Logic", "Branch")]
public sealed class Branch : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>The condition read on entry.</summary>
    public ValueInput? condition { get; private set; }

    /// <summary>Taken when the condition holds.</summary>
    public ControlOutput? ifTrue { get; private set; }

    /// <summary>Taken otherwise.</summary>
    public ControlOutput? ifFalse { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        condition = ValueInput<bool>("condition");
        ifTrue = ControlOutput("true");
        ifFalse = ControlOutput("false");
        Succession(input, ifTrue);
        Succession(input, ifFalse);
    }

    private ControlOutput? Enter(Flow flow) => flow.GetValue<bool>(condition!) ? ifTrue : ifFalse;
}
