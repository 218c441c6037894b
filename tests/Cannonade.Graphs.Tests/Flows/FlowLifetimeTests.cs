/*
 * Runs scenes through GraphWorld on the run paths given by OnBothPaths and checks what becomes of
 * a flow once it is over. One test keeps a flow through a FlowKeeper unit and asks it for its
 * owner after the raise has returned. The other ends a flow by destroying its object in the middle
 * of a wait, then lets another graph start one and checks its reads in order.
 */
namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>Flows are pooled: an ended flow refuses its owner to a unit that kept it, and a flow ended in a wait starts clean for its next graph.</summary>
public sealed class FlowLifetimeTests
{
    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_unit_that_keeps_its_flow_finds_it_ended_once_the_flow_is_over(RunPath path)
    {
        using var world = new GraphWorld(path);
        var keeper = new FlowKeeper();
        // The factory hands out this one instance, so the test holds the very unit the graph
        // enters. Registration comes before Load, which looks up the type "Keep".
        world.Runtime.Units.Register("Keep", () => keeper);
        var graph = Graph(
            """{"id": "listen", "type": "CustomEvent", "name": "go"}, {"id": "keep", "type": "Keep"}""",
            Links("listen.trigger -> keep.in"));
        world.Load(SceneText(("rules", [graph])));

        world.Raise("rules", "go");

        // Shows that the flow did answer while it was live, so the throws below come from its end
        // and not from a flow that had no owner.
        Assert.Equal("rules", keeper.SelfDuringEntry);
        var kept = keeper.Kept!;
        Assert.Throws<InvalidOperationException>(() => kept.Graph);
        Assert.Throws<InvalidOperationException>(() => kept.Self);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flow_ended_in_a_wait_by_its_objects_destruction_runs_the_next_graphs_flow_from_its_start_to_its_end(RunPath path)
    {
        using var world = new GraphWorld(path);
        var waiter = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": 100}}, {"id": "late", "type": "ReadText", "defaults": {"value": "late"}}""",
            Links("start.trigger -> wait.in", "wait.out -> late.in"));
        var listener = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "go"},
            {"id": "first", "type": "ReadText", "defaults": {"value": "first"}},
            {"id": "second", "type": "ReadText", "defaults": {"value": "second"}},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "third", "type": "ReadText", "defaults": {"value": "third"}}
            """,
            Links("listen.trigger -> first.in", "first.out -> second.in", "second.out -> wait.in", "wait.out -> third.in"));
        world.Load(SceneText(("waiter", [waiter]), ("listener", [listener])));
        world.RunFrames(1);
        // Fetched before the destruction, so the count can still be read from the instance
        // afterwards.
        var waiting = world.Graph("waiter");
        Assert.Equal(1, waiting.WaitingFlowCount);

        world.Scene.Destroy(world.Object("waiter"));
        world.RunFrames(1);
        Assert.Equal(0, waiting.WaitingFlowCount);
        // The listener's flow is the pooled one the waiter's wait left behind.
        world.Raise("listener", "go");
        Assert.Equal(["first", "second"], world.Reads);

        // A wait of 0 seconds still parks the flow until the next frame: "third" is absent right
        // after the raise and arrives here.
        world.RunFrames(1);
        Assert.Equal(["first", "second", "third"], world.Reads);
        Assert.Equal(0, world.Graph("listener").WaitingFlowCount);
    }
}
