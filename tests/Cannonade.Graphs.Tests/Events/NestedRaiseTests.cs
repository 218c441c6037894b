/*
 * Builds graphs whose listeners raise further events, starts the chain from the test or from a
 * graph's own flow, and checks where it stops. world.Log.Errors shows how often the bound was
 * reported, world.Observer.Raised counts the raises that were let through, and world.Reads shows
 * which flows went on. The outermost raise counts towards the bound, so the refused one is the
 * raise after MaxRaiseDepth have begun. A refusal ends the listeners in the chain, but a flow that
 * made the outermost raise continues past it.
 */
namespace Cannonade.Graphs.Tests.Events;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>Listeners that raise events while being raised: bounded at <see cref="GraphRuntime.MaxRaiseDepth"/> raises inside one another.</summary>
public sealed class NestedRaiseTests
{
    /// <summary>
    /// Holds units only; the tests add the links. The text ends without a comma, so units appended
    /// to it must begin with one.
    /// </summary>
    private const string Echo = """
        {"id": "listen", "type": "CustomEvent", "name": "ping"},
        {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": "ping"}},
        {"id": "after", "type": "ReadText", "defaults": {"value": "after"}}
        """;

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    /// <summary>
    /// A countdown of n asks for n + 1 raises, since the listener that finds 0 left has still been
    /// raised: from 2 they see 2, 1 and 0. MaxRaiseDepth - 1 thus fills the bound exactly, and
    /// MaxRaiseDepth asks for one raise too many.
    /// </summary>
    public static TheoryData<RunPath, int, bool> Countdowns() => OnBothPaths.Rows<int, bool>(
        (GraphRuntime.MaxRaiseDepth - 1, false),
        (GraphRuntime.MaxRaiseDepth, true));

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_listener_raising_its_own_event_fails_once_at_the_bound_and_the_raise_returns(RunPath path)
    {
        using var world = new GraphWorld(path);
        world.Load(SceneText(("ads", [Graph(Echo, Links("listen.trigger -> raise.in", "raise.out -> after.in"))])));

        world.Raise("ads", "ping");

        var error = Assert.Single(world.Log.Errors);
        // The failure is pinned on the raising unit inside the graph; the call from the test
        // returns normally.
        Assert.Contains("unit 'raise' (RaiseCustomEvent) at port 'in'", error, StringComparison.Ordinal);
        Assert.Contains($"custom event 'ping' is raised inside {GraphRuntime.MaxRaiseDepth} raises already running", error, StringComparison.Ordinal);
        // The whole chain ended: no listener went on past its raise.
        Assert.Empty(world.Reads);
        // The refused raise is not observed, so the count stops at the bound itself.
        Assert.Equal(GraphRuntime.MaxRaiseDepth, world.Observer.Raised.Count);

        // A second raise fails once more, making two errors in all, and the frame run after it
        // must add none.
        world.Raise("ads", "ping");
        world.RunFrames(1);
        Assert.Equal(2, world.Log.Errors.Count());
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Two_objects_raising_each_others_events_fail_once_and_the_raising_flow_goes_on(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The start flow raises "pong" on the other object, which answers with "ping" here, and so
        // on back and forth. "served" hangs on the first raise, outside the loop, so it records
        // only if that flow outlives the refusal.
        var ping = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "serve", "type": "RaiseCustomEvent", "target": "right", "defaults": {"name": "pong"}},
            {"id": "served", "type": "ReadText", "defaults": {"value": "served"}},
            {"id": "listen", "type": "CustomEvent", "name": "ping"},
            {"id": "back", "type": "RaiseCustomEvent", "target": "right", "defaults": {"name": "pong"}}
            """,
            Links("start.trigger -> serve.in", "serve.out -> served.in", "listen.trigger -> back.in"));
        var pong = Graph(
            """{"id": "listen", "type": "CustomEvent", "name": "pong"}, {"id": "back", "type": "RaiseCustomEvent", "target": "left", "defaults": {"name": "ping"}}""",
            Links("listen.trigger -> back.in"));
        world.Load(SceneText(("left", [ping]), ("right", [pong])));

        // Loading runs nothing, so the start flow needs these frames.
        world.RunFrames(2);

        Assert.Single(world.Log.Errors);
        Assert.Equal(["served"], world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_listener_raising_its_own_event_twice_stops_after_one_chain(RunPath path)
    {
        using var world = new GraphWorld(path);
        // Sequence runs step0 before step1, so a refusal deep inside step0 must also keep step1
        // from running at the levels above it.
        var twice = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "ping"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "first", "type": "RaiseCustomEvent", "defaults": {"name": "ping"}},
            {"id": "second", "type": "RaiseCustomEvent", "defaults": {"name": "ping"}}
            """,
            Links("listen.trigger -> steps.in", "steps.step0 -> first.in", "steps.step1 -> second.in"));
        world.Load(SceneText(("ads", [twice])));

        world.Raise("ads", "ping");

        // Doubling at each level would be 2^32 raises; the chain unwinds at the first that is too deep.
        Assert.Single(world.Log.Errors);
        // One chain accounts for the whole count; a single step1 raise that got through would push
        // it higher.
        Assert.Equal(GraphRuntime.MaxRaiseDepth, world.Observer.Raised.Count);
    }

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_chain_of_raises_runs_up_to_the_bound(RunPath path, int countdown, bool fails)
    {
        using var world = new GraphWorld(path);
        // The variable is lowered before the raise, so the nested listener reads the smaller
        // value; in the other order it would go on seeing the old one. With 1 left the branch
        // passes, 0 is stored and one more raise follows, whose branch stops the chain.
        var chain = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "tick"},
            {"id": "left", "type": "GetGraphVariable", "variable": "left"},
            {"id": "more", "type": "Greater"},
            {"id": "check", "type": "Branch"},
            {"id": "minusOne", "type": "Subtract", "defaults": {"b": 1}},
            {"id": "count", "type": "SetGraphVariable", "variable": "left"},
            {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": "tick"}}
            """,
            Links(
                "listen.trigger -> check.in", "left.value -> more.a", "more.result -> check.condition", "check.true -> count.in",
                "left.value -> minusOne.a", "minusOne.result -> count.value", "count.out -> raise.in"),
            variables: $$"""{"left": {{countdown}} }""");
        world.Load(SceneText(("self", [chain])));

        world.Raise("self", "tick");

        Assert.Equal(fails ? 1 : 0, world.Log.Errors.Count());
        // Equal in both cases: the raise that is one too many is logged as an error and not
        // counted.
        Assert.Equal(GraphRuntime.MaxRaiseDepth, world.Observer.Raised.Count);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flow_resumed_after_a_wait_that_starts_an_endless_chain_fails_once_and_goes_on(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The leading comma joins these units to Echo. The zero-second wait makes the flow pause
        // and resume before it raises, so the chain starts from a resumed flow instead of a call
        // by the test.
        var graph = Graph(
            Echo + """
            ,
            {"id": "start", "type": "OnStart"},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "serve", "type": "RaiseCustomEvent", "defaults": {"name": "ping"}},
            {"id": "served", "type": "ReadText", "defaults": {"value": "served"}}
            """,
            Links("listen.trigger -> raise.in", "raise.out -> after.in", "start.trigger -> wait.in", "wait.out -> serve.in", "serve.out -> served.in"));
        world.Load(SceneText(("ads", [graph])));

        world.RunFrames(3);

        Assert.Single(world.Log.Errors);
        Assert.Equal(["served"], world.Reads);
        // Nothing may be left suspended: the flow has to run to its end after the refusal.
        Assert.Equal(0, world.Graph("ads").WaitingFlowCount);
    }
}
