namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Parks the flow for "seconds" (double) of game time, then continues through "out" in the per-frame
/// hook of the first later frame whose game time has reached the end of the wait. A stored default
/// or a connected number literal must be 0 or more (refused at load); a computed value below 0
/// waits one frame like 0, and a computed NaN or infinity fails the flow. The wait stands still
/// while the object is inactive and ends with the object. A wait past
/// <see cref="GraphRuntime.MaxPendingWaits"/> waiting flows ends its flow.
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
        seconds.Minimum = 0;
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var clock = flow.Self.Scene.Clock;
        var duration = flow.GetValue<double>(seconds!);
        if (!double.IsFinite(duration))
        {
            // A wait that never ends would park the flow silently for good.
            throw new InvalidInputException(seconds!, $"input 'seconds' gave {duration}; expected a finite number of seconds");
        }

        // Bounded across the game: a flow that waits every frame would pile up flows without end.
        if (!flow.Graph.Runtime.TryStartWait())
        {
            flow.Graph.ReportRefusedWait(flow);
            flow.Abandon();
            return null;
        }

        flow.Suspend(clock.Time + Math.Max(0d, duration), clock.FrameIndex, output!);
        return null;
    }
}
