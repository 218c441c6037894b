/*
 * Checks how far a failure inside one flow spreads. Each test writes a graph as JSON, loads it in
 * a scene into a GraphWorld, drives it with frames or raised events, then compares the logged
 * errors with the values the probe units left in Reads. The failing unit is a ReadDouble or
 * ReadText whose value port has neither a link nor a default, so its flow fails on reading that
 * port. The theories hide the world field behind a local world built for one RunPath, so compiled
 * and interpreted graphs must meet the same expectations.
 */
namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class FailureIsolationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so log, reads and scene start empty
    /// every time.
    /// </summary>
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_failing_flow_is_logged_once_and_other_flows_graphs_and_frames_go_on()
    {
        // Two separate flows share this graph: the start flow fails at 'broken' before it can
        // reach 'neverReached', while the tick flow adds 1 to 'frames' on each update.
        var failing = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "broken", "type": "ReadDouble"},
            {"id": "neverReached", "type": "ReadTextOrFallback"},
            {"id": "tick", "type": "OnUpdate"},
            {"id": "count", "type": "SetGraphVariable", "variable": "frames"},
            {"id": "frames", "type": "GetGraphVariable", "variable": "frames"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}}
            """,
            Links(
                "start.trigger -> broken.in", "broken.out -> neverReached.in",
                "tick.trigger -> count.in", "frames.value -> plusOne.a", "plusOne.result -> count.value"),
            variables: """{"frames": 0}""");
        var healthy = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> probe.in"));
        world.Load(SceneText(("rules", [failing]), ("hud", [healthy])));

        // OnStart fires once over the three frames, so the failing flow can log only one error,
        // while the tick flow needs all three to reach its expected count.
        world.RunFrames(3);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("level.scene.json objects['rules'].components[Graph].graph", error, StringComparison.Ordinal);
        Assert.Contains("object 'rules'", error, StringComparison.Ordinal);
        Assert.Contains("unit 'broken' (ReadDouble) at port 'value'", error, StringComparison.Ordinal);
        // The message has to fit on one log line, with file, object, unit and port all in it.
        Assert.DoesNotContain('\n', error);
        // The single "fallback" comes from the healthy graph; a second one would mean that
        // 'neverReached' had run.
        Assert.Equal(["fallback"], world.Reads);
        // From 0, three updates add 1 each, so 3 shows that the failed start flow did not stop its
        // own graph's other flow.
        Assert.Equal(3.0, world.Graph("rules").GetVariable("frames"));
    }

    [Fact]
    public void A_failing_listener_does_not_reach_the_code_that_raised_the_event()
    {
        var listener = Graph(
            """{"id": "listen", "type": "CustomEvent", "name": "go"}, {"id": "broken", "type": "ReadText"}""",
            Links("listen.trigger -> broken.in"));
        world.Load(SceneText(("ads", [listener])));

        // Both calls must return normally, and the second must still find the listener, which
        // gives one error for each raise.
        world.Raise("ads", "go");
        world.Raise("ads", "go");

        Assert.Equal(2, world.Log.Errors.Count());
    }

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flow_that_fails_inside_a_sequence_leaves_no_steps_for_the_next_flow(RunPath path)
    {
        using var world = new GraphWorld(path);
        // When step0 fails, step1 is still due. If that pending step outlived its flow, the tick
        // flow that runs next could pick it up and read "second step".
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "broken", "type": "ReadDouble"},
            {"id": "second", "type": "ReadText", "defaults": {"value": "second step"}},
            {"id": "tick", "type": "OnUpdate"},
            {"id": "ticked", "type": "ReadText", "defaults": {"value": "tick"}}
            """,
            Links("start.trigger -> steps.in", "steps.step0 -> broken.in", "steps.step1 -> second.in", "tick.trigger -> ticked.in"));
        world.Load(SceneText(("rules", [graph])));

        world.RunFrames(2);

        Assert.Single(world.Log.Errors);
        // One "tick" for each of the two frames and no "second step": the rest of the sequence
        // went with the failed flow.
        Assert.Equal(["tick", "tick"], world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flow_that_fails_after_a_wait_is_logged_once_and_waits_no_more(RunPath path)
    {
        using var world = new GraphWorld(path);
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "broken", "type": "ReadDouble"},
            {"id": "never", "type": "ReadTextOrFallback"}
            """,
            Links("start.trigger -> wait.in", "wait.out -> broken.in", "broken.out -> never.in"));
        world.Load(SceneText(("rules", [graph])));

        world.RunFrames(2);
        // The wait of 0 seconds is over by the second frame, so the flow has already resumed,
        // failed and left the waiting count.
        Assert.Equal(0, world.Graph("rules").WaitingFlowCount);

        world.RunFrames(2);
        // Two more frames add no second error, so the failed flow is not resumed again.
        Assert.Contains("unit 'broken' (ReadDouble) at port 'value'", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
        Assert.Empty(world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flow_that_fails_after_a_wait_inside_a_sequence_runs_none_of_the_steps_after_it(RunPath path)
    {
        using var world = new GraphWorld(path);
        // Here the sequence's second step has to be remembered across the wait, and dropped when
        // the resumed flow fails.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "broken", "type": "ReadDouble"},
            {"id": "second", "type": "ReadText", "defaults": {"value": "second step"}}
            """,
            Links("start.trigger -> steps.in", "steps.step0 -> wait.in", "wait.out -> broken.in", "steps.step1 -> second.in"));
        world.Load(SceneText(("rules", [graph])));

        // Four frames leave time for the wait to end and for a wrongly kept step to show itself in
        // Reads.
        world.RunFrames(4);

        Assert.Contains("unit 'broken' (ReadDouble) at port 'value'", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
        Assert.Empty(world.Reads);
        Assert.Equal(0, world.Graph("rules").WaitingFlowCount);
    }
}
