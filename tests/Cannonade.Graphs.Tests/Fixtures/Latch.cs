/*
 * Routes a flow by the input it entered: the handlers keep no record of earlier entries and just
 * return the output to leave by.
 */
namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Two roads through one unit: "set" leaves through "changed", "reset" through "cleared".</summary>
[UnitCatalogue("Test", "Probe", "Latch")]
public sealed class Latch : Unit
{
    private ControlOutput changed = null!;
    private ControlOutput cleared = null!;

    protected override void Definition()
    {
        var set = ControlInput("set", Set);
        var reset = ControlInput("reset", Reset);
        changed = ControlOutput("changed");
        cleared = ControlOutput("cleared");
        // The pairs declared here match what the handlers return; a handler changed to leave
        // elsewhere needs its pair changed too.
        Succession(set, changed);
        Succession(reset, cleared);
    }

    private ControlOutput Set(Flow flow) => changed;

    private ControlOutput Reset(Flow flow) => cleared;
}
