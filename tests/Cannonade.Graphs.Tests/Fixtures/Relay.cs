namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Passes a flow from "in" to "out" without declaring that succession, as a careless game unit might.</summary>
[UnitCatalogue("Test", "Probe", "Relay")]
public sealed class Relay : Unit
{
    private ControlOutput output = null!;

    protected override void Definition()
    {
        ControlInput("in", Enter);
        output = ControlOutput("out");
    }

    private ControlOutput Enter(Flow flow) => output;
}
