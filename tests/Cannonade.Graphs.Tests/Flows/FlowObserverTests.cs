/*
 * Checks what a flow observer is told, in which order, and when setting or clearing it on the
 * runtime takes effect. Each test sets a RecordingFlowObserver, drives a scene by frames or raised
 * events, and compares the recorded steps with an exact list, so a missing, extra or misplaced
 * step fails. A step names the object, then what happened (enter, read or fail), then the unit and
 * port. The tables at the top hold the expected steps per run path for an observer that changes
 * between frames, inside a flow or during a wait.
 */
namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Events;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class FlowObserverTests
{
    // Counts frames: OnUpdate into a compiled chain, which runs whole (no flow) unless watched.
    private static readonly string FrameCounter = Graph(
        """
        {"id": "tick", "type": "OnUpdate"},
        {"id": "count", "type": "SetGraphVariable", "variable": "frames"},
        {"id": "frames", "type": "GetGraphVariable", "variable": "frames"},
        {"id": "plusOne", "type": "Add", "defaults": {"b": 1}}
        """,
        Links("tick.trigger -> count.in", "frames.value -> plusOne.a", "plusOne.result -> count.value"),
        variables: """{"frames": 0}""");

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    /// <summary>
    /// Each row gives the frame at which the observer is set and the one at which it is cleared,
    /// out of six: the whole run, the middle two, the last one, and (3, 3), where it is set and
    /// cleared with no frame between and must record nothing.
    /// </summary>
    public static TheoryData<RunPath, int, int> WatchedFrames() => OnBothPaths.Rows<int, int>(
        (0, 6),
        (2, 4),
        (5, 6),
        (3, 3));

    /// <summary>
    /// A row tells whether the observer is set at the start, then the steps expected from the first
    /// and from the second frame.
    /// </summary>
    public static TheoryData<RunPath, bool, string[], string[]> WatchChangedMidFlow() => OnBothPaths.Rows<bool, string[], string[]>(
        // Set inside a flow: that flow stays unwatched, the next one is watched from its start.
        (false, [], ["a enter tick.trigger", "a enter change.in", "a enter probe.in", "a read probe.value = after"]),
        // Cleared inside a flow: that flow is watched to its end, the next one not at all.
        (true, ["a enter tick.trigger", "a enter change.in", "a enter probe.in", "a read probe.value = after"], []));

    /// <summary>
    /// The first list belongs to the frame that enters the wait, the second to the frame that
    /// resumes after it, one frame later because the wait lasts 0 seconds.
    /// </summary>
    public static TheoryData<RunPath, bool, string[], string[]> WatchChangedDuringWait() => OnBothPaths.Rows<bool, string[], string[]>(
        // A flow resumed after a wait picks up the observer of the frame it resumes in.
        (false, [], ["a enter probe.in", "a read probe.value = after"]),
        (true, ["a enter start.trigger", "a enter wait.in", "a read wait.seconds = 0"], []));

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_entry_read_and_failure_is_seen_in_order_across_a_branch_a_sequence_a_wait_and_a_raise(RunPath path)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        world.Runtime.FlowObserver = observer;
        var rules = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "isBig", "type": "Greater", "defaults": {"a": 3, "b": 2}},
            {"id": "branch", "type": "Branch"},
            {"id": "yes", "type": "ReadText", "defaults": {"value": "yes"}},
            {"id": "no", "type": "ReadText", "defaults": {"value": "no"}},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "seven", "type": "Number", "value": 7},
            {"id": "ping", "type": "RaiseCustomEvent", "target": "b", "arguments": 1, "defaults": {"name": "ping"}},
            {"id": "broken", "type": "ReadDouble"}
            """,
            Links(
                "start.trigger -> steps.in", "steps.step0 -> branch.in", "isBig.result -> branch.condition",
                "branch.true -> yes.in", "branch.false -> no.in", "yes.out -> wait.in", "wait.out -> ping.in",
                "seven.value -> ping.argument", "steps.step1 -> broken.in"));
        var listener = Graph(
            """{"id": "listen", "type": "CustomEvent", "name": "ping", "arguments": 1}, {"id": "got", "type": "ReadObject"}""",
            Links("listen.trigger -> got.in", "listen.argument -> got.value"));
        world.Load(SceneText(("a", [rules]), ("b", [listener])));

        // The wait lies inside step0, so the sequence holds step1 back: broken.in is entered only
        // after the wait has resumed and the rest of step0 has run.
        world.RunFrames(1);
        // isBig is never entered. It is computed when the branch reads its condition, so its own
        // reads of a and b are recorded before the read that asked for them.
        Assert.Equal(
            [
                "a enter start.trigger", "a enter steps.in", "a enter branch.in",
                "a read isBig.a = 3", "a read isBig.b = 2", "a read branch.condition = True",
                "a enter yes.in", "a read yes.value = yes", "a enter wait.in", "a read wait.seconds = 0",
            ],
            observer.Steps);

        // Without this the second comparison would also have to list the first frame's steps.
        observer.Steps.Clear();
        world.RunFrames(1);
        var logged = Assert.Single(world.Log.Errors);
        // The raise runs b's listener to its end before a goes on, so b's steps sit between ping's
        // reads and broken's entry. broken has neither a source nor a default for its value, so it
        // fails with no read step, and the step carries the same text as the log.
        Assert.Equal(
            [
                "a enter ping.in", "a read ping.name = ping", "a read ping.argument = 7",
                "b enter listen.trigger", "b enter got.in", "b read got.value = 7",
                "a enter broken.in", $"a fail broken: {logged}",
            ],
            observer.Steps);
        Assert.Equal(["yes", 7.0], world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_failure_names_the_unit_whose_input_failed_not_the_unit_being_entered(RunPath path)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        world.Runtime.FlowObserver = observer;
        // The argument has no fixed type at load, so the text "not a number" gets as far as half.a
        // and fails to convert there. That happens while probe, already entered, is asking for its
        // value.
        var graph = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "half", "type": "Divide", "defaults": {"b": 2}},
            {"id": "probe", "type": "ReadDouble"}
            """,
            Links("listen.trigger -> probe.in", "listen.argument -> half.a", "half.result -> probe.value"));
        world.Load(SceneText(("a", [graph])));

        world.Raise("a", "go", "not a number");

        var logged = Assert.Single(world.Log.Errors);
        // No read step appears: neither half.a nor probe.value ever got a value to report.
        Assert.Equal(["a enter listen.trigger", "a enter probe.in", $"a fail half: {logged}"], observer.Steps);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_chain_of_raises_past_the_bound_is_seen_entering_each_listener_and_failing_once(RunPath path)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        world.Runtime.FlowObserver = observer;
        // Without a target the raise goes to its own object, so each "ping" enters the listener
        // again, one level deeper, before "after" gets its turn.
        var echo = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "ping"},
            {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": "ping"}},
            {"id": "after", "type": "ReadText", "defaults": {"value": "after"}}
            """,
            Links("listen.trigger -> raise.in", "raise.out -> after.in"));
        world.Load(SceneText(("a", [echo])));

        world.Raise("a", "ping");

        var logged = Assert.Single(world.Log.Errors);
        string[] oneListener = ["a enter listen.trigger", "a enter raise.in", "a read raise.name = ping"];
        // The listener is entered exactly MaxRaiseDepth times. The innermost raise still reads its
        // name and then fails, and since no "after.in" follows, the failure ends the outer levels
        // as well.
        Assert.Equal([.. Enumerable.Repeat(oneListener, GraphRuntime.MaxRaiseDepth).SelectMany(steps => steps), $"a fail raise: {logged}"], observer.Steps);
    }

    [Theory]
    [MemberData(nameof(WatchedFrames))]
    public void An_observer_set_and_cleared_between_frames_sees_exactly_the_frames_in_between_and_the_results_stay_the_same(RunPath path, int from, int until)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        world.Load(SceneText(("a", [FrameCounter])));

        world.RunFrames(from);
        world.Runtime.FlowObserver = observer;
        // With (2, 4) this splits the six frames into two unwatched, two watched and two
        // unwatched.
        world.RunFrames(until - from);
        world.Runtime.FlowObserver = null;
        world.RunFrames(6 - until);

        // The variable starts at 0 and grows by one per frame, so the frame's index is also the
        // value plusOne reads. For (2, 4) the steps show a = 2 with count.value = 3, then a = 3
        // with count.value = 4.
        string[] expected = [.. Enumerable.Range(from, until - from).SelectMany(frame => new[]
        {
            "a enter tick.trigger", "a enter count.in", $"a read plusOne.a = {frame}", "a read plusOne.b = 1", $"a read count.value = {frame + 1}",
        })];
        Assert.Equal(expected, observer.Steps);
        // Six frames ran in each row, so a frame lost or run twice while switching between whole
        // runs and watched flows would show as another total.
        Assert.Equal(6.0, world.Graph("a").GetVariable("frames"));
        // Compiled, the counter has a whole run, which the observer made the runtime skip while set.
        var tick = world.Graph("a").Definition.Units.OfType<OnUpdate>().Single();
        Assert.Equal(path == RunPath.Compiled, tick.WholeRun is not null);
    }

    [Theory]
    [MemberData(nameof(WatchChangedMidFlow))]
    public void An_observer_set_or_cleared_inside_a_flow_takes_effect_at_the_next_flow_start(RunPath path, bool watchedAtFirst, string[] firstFrame, string[] secondFrame)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        // Assigns a fixed value rather than toggling, so its second call, in the second frame,
        // leaves the observer as the first call set it.
        world.Runtime.Units.Register("Change", () => new Callback(() => world.Runtime.FlowObserver = watchedAtFirst ? null : observer));
        world.Runtime.FlowObserver = watchedAtFirst ? observer : null;
        var graph = Graph(
            """{"id": "tick", "type": "OnUpdate"}, {"id": "change", "type": "Change"}, {"id": "probe", "type": "ReadText", "defaults": {"value": "after"}}""",
            Links("tick.trigger -> change.in", "change.out -> probe.in"));
        world.Load(SceneText(("a", [graph])));

        world.RunFrames(1);
        Assert.Equal(firstFrame, observer.Steps);

        observer.Steps.Clear();
        world.RunFrames(1);
        Assert.Equal(secondFrame, observer.Steps);
    }

    [Theory]
    [MemberData(nameof(WatchChangedDuringWait))]
    public void A_flow_resumed_after_a_wait_is_watched_by_the_observer_of_the_frame_it_resumes_in(RunPath path, bool watchedAtFirst, string[] firstFrame, string[] secondFrame)
    {
        using var world = new GraphWorld(path);
        var observer = new RecordingFlowObserver();
        world.Runtime.FlowObserver = watchedAtFirst ? observer : null;
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "probe", "type": "ReadText", "defaults": {"value": "after"}}
            """,
            Links("start.trigger -> wait.in", "wait.out -> probe.in"));
        world.Load(SceneText(("a", [graph])));

        world.RunFrames(1);
        Assert.Equal(firstFrame, observer.Steps);

        observer.Steps.Clear();
        // Changed between the frames, while the flow is parked in its wait.
        world.Runtime.FlowObserver = watchedAtFirst ? null : observer;
        world.RunFrames(1);
        Assert.Equal(secondFrame, observer.Steps);
        Assert.Equal(["after"], world.Reads);
    }
}
