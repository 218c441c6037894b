namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Parks the flow for "seconds" (double) of game time, then continues through "out" in the per-frame
/// hook of the first later frame whose game time has reached the end of the wait. Zero or less
/// waits one frame. The wait stands still while the object is inactive and ends with the object.
/// </summary>
[UnitCatalogue("Time", "Time", "Wait")]
public sealed class Wait : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues when the time is up.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>Seconds of game time to wait.</summary>
    public ValueInput? seconds { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        seconds = ValueInput<double>("seconds");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var clock = flow.Self.Scene.Clock;
        flow.Suspend(clock.Time + Math.Max(0d, flow.GetValue<double>(seconds!)), clock.FrameIndex, output!);
        return null;
    }
}
