namespace Cannonade.Tests.Diagnostics;

using Cannonade.Diagnostics;
using Cannonade.Engine.Components;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;

/// <summary>
/// Where a frame's time is booked, on a clock the test moves by hand: graph hooks count only as
/// graphs, wherever they run; hooks inside physics (contacts, triggers) leave physics; the rest of
/// the loop is simulation; the total runs from the end of the frame before.
/// </summary>
public sealed class FrameTimerTests
{
    private long clock;

    private FrameTimer NewTimer() => new(() => clock, ticksPerSecond: 1000);

    [Fact]
    public void Each_part_of_a_frame_is_booked_once_and_graph_hooks_only_as_graphs()
    {
        var timer = NewTimer();
        var graph = new GraphComponent(new GraphRuntime(UnitRegistry.WithStandardUnits()));
        var script = new PlainBehaviour();

        clock = 100;
        timer.BeginFrame();
        Advance(1); // input and ad actions: the host's own
        timer.BeginLoop();
        Advance(2); // ticks and the queue
        Hook(timer, script, 3);
        Hook(timer, graph, 5);
        timer.PhysicsBegan();
        Advance(7);
        Hook(timer, graph, 11); // a trigger enter running the ball's graph
        Hook(timer, script, 13); // a contact enter of a C# behaviour
        timer.PhysicsEnded();
        Advance(17); // end of frame: a scene load
        timer.EndLoop();
        Advance(19); // trace line
        timer.BeginDrawing();
        Advance(23);
        timer.EndDrawing();
        timer.BeginPresent();
        Advance(29);
        timer.EndPresent();
        var times = timer.EndFrame(4);

        Assert.Equal(new FrameTimes(4, 1 + 2 + 3 + 5 + 7 + 11 + 13 + 17 + 19 + 23 + 29, 2 + 3 + 13 + 17, 7, 5 + 11, 23, 29), times);
    }

    [Fact]
    public void A_frame_counts_from_the_end_of_the_frame_before_and_starts_its_parts_from_zero()
    {
        var timer = NewTimer();
        clock = 10;
        timer.BeginFrame();
        timer.PhysicsBegan();
        Advance(4);
        timer.PhysicsEnded();
        timer.EndFrame(0);
        Advance(3); // between frames: the window's close check
        timer.BeginFrame();
        Advance(2);

        Assert.Equal(new FrameTimes(1, 5, 0, 0, 0, 0, 0), timer.EndFrame(1));
    }

    private void Advance(long milliseconds) => clock += milliseconds;

    private void Hook(FrameTimer timer, Behaviour behaviour, long milliseconds)
    {
        timer.HookBegan(behaviour);
        Advance(milliseconds);
        timer.HookEnded(behaviour);
    }

    private sealed class PlainBehaviour : Behaviour;
}
