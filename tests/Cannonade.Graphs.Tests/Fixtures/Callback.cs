namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Runs the test's action when a flow enters "in", then continues through "out".</summary>
[UnitCatalogue("Test", "Probe", "Callback")]
public sealed class Callback(Action action) : Unit
{
    private ControlOutput output = null!;

    protected override void Definition()
    {
        var input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput Enter(Flow flow)
    {
        action();
        return output;
    }
}
