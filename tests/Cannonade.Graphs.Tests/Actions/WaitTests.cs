/*
 * Tests the Wait unit: when a waiting flow resumes, and what happens to it in sequences, in loops,
 * on bad durations and when its object is destroyed. Each theory runs on every RunPath given by
 * the shared fixtures, so the ways of running a graph are held to the same timing. A test loads
 * one graph on the object "self", steps whole frames and reads the probes that have run so far
 * from world.Reads.
 */
namespace Cannonade.Graphs.Tests.Actions;

using System.Globalization;
using Cannonade.Engine.Physics;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class WaitTests
{
    /// <summary>
    /// The last value is how many frames pass with the flow still waiting. The wait starts in the
    /// first frame, at time 0, so 0.5 seconds of 1/60 steps ends at the start of frame 31, after 30
    /// frames. One and a half steps ends between frames 2 and 3 and so resumes in the third. Zero
    /// gives 1, because a wait does not resume in the frame that began it.
    /// </summary>
    public static TheoryData<RunPath, string, int> Durations() => OnBothPaths.Rows<string, int>(
        ("""{"id": "seconds", "type": "Number", "value": 0.5}""", 30),
        ("""{"id": "seconds", "type": "Number", "value": 0}""", 1),
        // Exactly one and two frame steps: the frame whose start time equals the end resumes it.
        ($$"""{"id": "seconds", "type": "Number", "value": {{Steps(1)}}}""", 1),
        ($$"""{"id": "seconds", "type": "Number", "value": {{Steps(2)}}}""", 2),
        ($$"""{"id": "seconds", "type": "Number", "value": {{Steps(1.5)}}}""", 2),
        // Computed below zero: a countdown that overshot waits one frame, as 0 does.
        ("""{"id": "seconds", "type": "Subtract", "defaults": {"a": 1, "b": 3}}""", 1));

    /// <summary>
    /// Crosses the run paths with three dividends over a divisor of 0: 1/0 is infinity, -1/0 is
    /// minus infinity and 0/0 is NaN.
    /// </summary>
    public static TheoryData<RunPath, double, double> NonFinite() => new MatrixTheoryData<RunPath, double, double>(
        BothPaths, [1, -1, 0], [0]);

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    // Game time adds up the fixed step as a double: these sums are exact from time 0.
    private static string Steps(double count) => (count * (double)PhysicsWorld.FixedStep).ToString("R", CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Durations))]
    public void The_flow_resumes_in_the_first_later_frame_whose_game_time_has_reached_the_end(RunPath path, string seconds, int framesBeforeResume)
    {
        using var world = new GraphWorld(path);
        // The row's unit is either a Number, whose output port is "value", or a Subtract, whose
        // output port is "result".
        var secondsPort = seconds.Contains("Number", StringComparison.Ordinal) ? "seconds.value" : "seconds.result";
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {{seconds}}, {"id": "wait", "type": "Wait"}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> wait.in", $"{secondsPort} -> wait.seconds", "wait.out -> probe.in"));
        world.Load(SceneText(("self", [graph])));

        // Stops one frame short of the resume, to prove that the flow is not early. The single
        // frame after it proves that it is not late.
        world.RunFrames(framesBeforeResume);
        Assert.Empty(world.Reads);
        Assert.Equal(1, world.Graph("self").WaitingFlowCount);

        world.RunFrames(1);
        Assert.Equal(["fallback"], world.Reads);
        // A flow that has resumed must leave the waiting list, or it could run again.
        Assert.Equal(0, world.Graph("self").WaitingFlowCount);
        Assert.True(world.Scene.Clock.Time >= framesBeforeResume / 60.0);
    }

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_computed_wait_of_nan_or_infinite_seconds_ends_the_flow_with_one_error_and_the_game_goes_on(RunPath path, double dividend, double divisor)
    {
        using var world = new GraphWorld(path);
        // The duration is computed while the graph runs, so loading cannot refuse it. The spaces
        // between the closing braces are needed: without them the braces would run into those that
        // end the interpolated value.
        var graph = Graph(
            $$"""
            {"id": "start", "type": "OnStart"},
            {"id": "forever", "type": "Divide", "defaults": {"a": {{dividend}}, "b": {{divisor}} } },
            {"id": "wait", "type": "Wait"},
            {"id": "never", "type": "ReadTextOrFallback"},
            {"id": "tick", "type": "OnUpdate"},
            {"id": "ticked", "type": "ReadText", "defaults": {"value": "tick"} }
            """,
            Links("start.trigger -> wait.in", "forever.result -> wait.seconds", "wait.out -> never.in", "tick.trigger -> ticked.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(3);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("unit 'wait' (Wait) at port 'seconds'", error, StringComparison.Ordinal);
        Assert.Contains("expected a finite number of seconds", error, StringComparison.Ordinal);
        // The flow is dropped, not parked. A comparison with NaN is false, so a parked flow would
        // wait for good.
        Assert.Equal(0, world.Graph("self").WaitingFlowCount);
        // The ticking flow runs in all three frames, including the one in which the wait failed.
        Assert.Equal(["tick", "tick", "tick"], world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_sequence_step_starts_only_after_the_previous_step_has_finished_waiting(RunPath path)
    {
        using var world = new GraphWorld(path);
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "first", "type": "ReadText", "defaults": {"value": "first"}},
            {"id": "second", "type": "ReadText", "defaults": {"value": "second"}}
            """,
            Links("start.trigger -> steps.in", "steps.step0 -> wait.in", "wait.out -> first.in", "steps.step1 -> second.in"));
        world.Load(SceneText(("self", [graph])));

        // In the first frame step 0 reaches the wait. An empty list shows that step 1 did not
        // start while step 0 was pending.
        world.RunFrames(1);
        Assert.Empty(world.Reads);

        world.RunFrames(1);
        // Once the wait ends, step 0 finishes and step 1 follows within the same frame, without
        // costing another one.
        Assert.Equal(["first", "second"], world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_loop_through_a_wait_runs_once_a_frame(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The link from wait.out leads back into the Sequence from inside its own step, so the
        // unit is entered again before that step has ended. The wait of 0 seconds is what keeps
        // the loop to one lap a frame.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 1},
            {"id": "count", "type": "SetGraphVariable", "variable": "laps"},
            {"id": "laps", "type": "GetGraphVariable", "variable": "laps"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}}
            """,
            Links("start.trigger -> steps.in", "steps.step0 -> count.in", "laps.value -> plusOne.a", "plusOne.result -> count.value", "count.out -> wait.in", "wait.out -> steps.in"),
            variables: """{"laps": 0}""");
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(4);

        // Frame 1 sets laps to 1 and waits, and frames 2, 3 and 4 add one each. The number is a
        // double, as graph numbers are.
        Assert.Equal(4.0, world.Graph("self").GetVariable("laps"));
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_waiting_flow_ends_with_its_object(RunPath path)
    {
        using var world = new GraphWorld(path);
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> wait.in", "wait.out -> probe.in"));
        world.Load(SceneText(("self", [graph])));
        // Leaves the flow waiting, due to resume in the next frame.
        world.RunFrames(1);

        // Destroying the object has to drop its waiting flows too. Otherwise the probe would run
        // in the first of the two frames that follow.
        world.Scene.Destroy(world.Object("self"));
        world.RunFrames(2);

        Assert.Empty(world.Reads);
    }
}
