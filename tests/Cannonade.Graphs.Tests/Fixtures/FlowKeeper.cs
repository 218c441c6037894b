namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Keeps the flow it was entered with, which real units must never do, and notes the flow's object
/// while it runs: the tests show what a unit that keeps a flow gets once the flow has ended.
/// </summary>
[UnitCatalogue("Test", "Probe", "Flow keeper")]
public sealed class FlowKeeper : Unit
{
    private ControlOutput output = null!;

    /// <summary>The flow of the last entry, kept past its end.</summary>
    public Flow? Kept { get; private set; }

    /// <summary>The id of the flow's object, read during the entry.</summary>
    public string? SelfDuringEntry { get; private set; }

    protected override void Definition()
    {
        var input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput Enter(Flow flow)
    {
        Kept = flow;
        SelfDuringEntry = flow.Self.Id;
        return output;
    }
}
