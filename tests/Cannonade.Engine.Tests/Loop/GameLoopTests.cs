/*
 * Pins down what one frame does and in which order: start hooks, updates, removal of destroyed
 * objects, posted work and fixed physics steps. Most tests build a scene whose objects carry a
 * Recorder, run a few frames and compare the shared journal with the exact expected list. Clearing
 * the journal between runs limits a comparison to the frames that follow. RunFrames advances by
 * whole frames, while RunFrame takes a pointer sample and, in the stall test, the elapsed seconds.
 */
namespace Cannonade.Engine.Tests.Loop;

using Cannonade.Engine.Input;
using Cannonade.Engine.Scenes;

public sealed class GameLoopTests
{
    private readonly List<string> journal = [];

    /// <summary>
    /// Takes the objects and the templates as comma-separated JSON objects without enclosing
    /// brackets, and makes the Recorder type known to the scene.
    /// </summary>
    private EngineFixture Fixture(string objects, string templates = "") =>
        new(objects, templates, registry => registry.Register("Recorder", () => new Recorder(journal)));

    [Fact]
    public void Start_hooks_run_once_before_any_update_and_objects_made_mid_frame_start_next_frame()
    {
        using var game = Fixture(
            """
            { "id": "a", "components": [ { "type": "Recorder", "fields": { "Spawn": "copy", "SpawnOnFirstUpdate": true } } ] },
            { "id": "b", "components": [ { "type": "Recorder" } ] }
            """,
            """{ "id": "copy", "components": [ { "type": "Recorder" } ] }""");

        game.Loop.RunFrames(1);
        Assert.Equal(["start a", "start b", "update a", "update b"], journal);
        // The copy joins the end of the list in the frame that made it, although none of its hooks
        // has run yet.
        Assert.Equal("copy#1", game.Scene.Objects[^1].Id);
        Assert.Equal("copy", game.Scene.Objects[^1].TemplateId);

        journal.Clear();
        game.Loop.RunFrames(1);
        // The copy starts ahead of the older objects' updates because all pending starts run
        // before the first update of a frame.
        Assert.Equal(["start copy#1", "update a", "update b", "update copy#1"], journal);
    }

    [Fact]
    public void A_destroyed_object_stops_existing_at_once_and_leaves_the_list_at_the_end_of_the_frame()
    {
        using var game = Fixture("""{ "id": "a", "components": [ { "type": "Recorder" } ] }, { "id": "b", "components": [ { "type": "Recorder" } ] }""");
        var a = game["a"];
        game.Loop.RunFrames(1);

        game.Scene.Destroy(a);
        Assert.False(a.Exists());
        Assert.Equal(2, game.Scene.Objects.Count);
        journal.Clear();
        game.Loop.RunFrames(1);

        // The destroyed object gets no update even in the frame that takes it off the list.
        Assert.Equal(["update b"], journal);
        Assert.Equal(["b"], game.Scene.Objects.Select(o => o.Id));
    }

    [Fact]
    public void Inactive_objects_run_no_hooks_until_activated()
    {
        using var game = Fixture("""{ "id": "a", "active": false, "components": [ { "type": "Recorder" } ] }""");
        game.Loop.RunFrames(2);
        Assert.Empty(journal);

        game["a"].SetActive(true);
        game.Loop.RunFrames(1);
        Assert.Equal(["start a", "update a"], journal);
    }

    [Fact]
    public void An_object_turned_on_by_a_start_hook_starts_in_the_same_pass_when_later_and_in_the_next_frame_when_earlier()
    {
        // The start pass goes down the list in scene order. When "a" turns on "early", the pass is
        // already beyond it; when "b" turns on "late", the pass has yet to reach it.
        using var game = Fixture(
            """
            { "id": "early", "active": false, "components": [ { "type": "Recorder" } ] },
            { "id": "a", "components": [ { "type": "Recorder", "fields": { "TurnOnAtStart": "early" } } ] },
            { "id": "b", "components": [ { "type": "Recorder", "fields": { "TurnOnAtStart": "late" } } ] },
            { "id": "late", "active": false, "components": [ { "type": "Recorder" } ] },
            { "id": "idle", "active": false, "components": [ { "type": "Recorder" } ] }
            """);

        game.Loop.RunFrames(1);
        // "early" is active by now but has no update entry either: an object does not update
        // before it has started.
        Assert.Equal(["start a", "start b", "start late", "update a", "update b", "update late"], journal);

        journal.Clear();
        game.Loop.RunFrames(2);
        Assert.Equal(["start early", "update early", "update a", "update b", "update late", "update early", "update a", "update b", "update late"], journal);

        // Turned off and on again between two frames, and an object turned on for the first time after frames without starts.
        journal.Clear();
        game["a"].SetActive(false);
        game["idle"].SetActive(true);
        game["a"].SetActive(true);
        game.Loop.RunFrames(1);
        // "a" gets no second start, since starting happens once per object and not once per
        // activation. "idle" has never started, so it does so now.
        Assert.Equal(["start idle", "update early", "update a", "update b", "update late", "update idle"], journal);
    }

    [Fact]
    public void A_paused_simulation_runs_the_queue_but_no_hooks_presses_or_clock()
    {
        using var game = Fixture("""{ "id": "a", "components": [ { "type": "Recorder" } ] }""");
        game.Loop.RunFrames(1);
        var time = game.Scene.Clock.Time;
        game.Loop.SimulationPaused = true;
        var ran = false;
        game.Scene.MainThread.Post(() => ran = true);
        journal.Clear();

        game.Loop.RunFrame(new PointerSample(new(1, 2), WentDown: true, WentUp: false));
        game.Loop.RunFrame(new PointerSample(new(1, 2), WentDown: true, WentUp: false));

        Assert.True(ran);
        Assert.Empty(journal);
        // Both paused frames carried a press in their sample, yet none shows up as input.
        Assert.False(game.Scene.Input.WentDown(0));
        Assert.Equal(time + (1 / 60f), game.Scene.Clock.Time, 6);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_order_at_the_next_frame()
    {
        using var game = Fixture("");
        var order = new List<(int, int)>();
        var poster = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // Closures share the variable of a for loop. Without this copy the callbacks,
                // which run after the loop has ended, would all record 5.
                var n = i;
                game.Scene.MainThread.Post(() => order.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        poster.Start();
        // Waits until all five callbacks are queued, so that a single frame can run them all.
        poster.Join();

        game.Loop.RunFrames(1);
        Assert.Equal([0, 1, 2, 3, 4], order.Select(o => o.Item1));
        // The id is taken inside the callback, so it names the thread that ran the work and not
        // the one that posted it.
        Assert.All(order, o => Assert.Equal(Environment.CurrentManagedThreadId, o.Item2));
    }

    [Fact]
    public void A_window_frame_runs_the_due_fixed_steps_and_caps_a_stall()
    {
        using var game = Fixture("""{ "id": "ball", "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] }""");
        var sample = new PointerSample(default, false, false);

        game.Loop.RunFrame(sample, 5f); // a five-second stall
        Assert.True(game.Loop.RunningSlowly);
        var fell = -game["ball"].Position.Y;
        // Comes to 6 steps, so t is 0.1 seconds and the exact fall about 0.049 units. The range
        // accepts roughly 0.044 to 0.059, which leaves room for the error of stepping. All 300
        // steps of the stall would give a fall of more than 120 units.
        var cappedSteps = (int)(0.1f * 60f);
        var t = cappedSteps / 60f;
        Assert.InRange(fell, 0.5f * 9.81f * t * t * 0.9f, 0.5f * 9.81f * t * t * 1.2f);
    }
}
