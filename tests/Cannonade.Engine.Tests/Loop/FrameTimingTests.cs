/*
 * Checks how the game loop turns the time of a frame into physics steps, and in which order it
 * runs the other parts of a frame. Each test builds the scene from Game, a single ball without
 * gravity that also carries a Recorder, and drives the loop with chosen times and pointer samples.
 * Results are read from the ball's position, the input state or the journal, which Recorder,
 * platform ticks and queued work all write to.
 */
namespace Cannonade.Engine.Tests.Loop;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Physics;

/// <summary>
/// A window frame takes the physics steps its time makes due, carrying the rest; platform ticks,
/// the main-thread queue and the pointer come in frame order, and a pause asked for within the
/// frame holds from there on.
/// </summary>
public sealed class FrameTimingTests
{
    private readonly List<string> journal = [];

    /// <summary>
    /// A step is 1/60 of a second, so 144 frames of 1/144 make one second and 60 steps, though many
    /// of those frames run none. One frame covers at most 0.1 seconds, which is 6 steps: four
    /// frames of 0.25 give 24 steps, not 60, and the excess is dropped, not carried.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 60, 60)]
    [InlineData(1 / 120f, 60, 30)]
    [InlineData(1 / 144f, 144, 60)]
    [InlineData(1 / 30f, 30, 60)]
    [InlineData(0.05f, 20, 60)]
    [InlineData(0.1f, 10, 60)]
    [InlineData(0.25f, 4, 24)]
    public void Frames_take_the_steps_their_time_makes_due_and_carry_the_rest(float frameSeconds, int frames, int steps)
    {
        using var game = Game();
        // With gravity off and a speed of 1 along x, the position counts the steps. Rounding takes
        // out the small error that adds up in the floats.
        game["ball"].GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);

        for (var i = 0; i < frames; i++)
        {
            game.Loop.RunFrame(new PointerSample(default, false, false), frameSeconds);
        }

        // The ball moves 1/60 of a unit a step.
        Assert.Equal(steps, (int)MathF.Round(game["ball"].Position.X * 60));
    }

    /// <summary>
    /// The limit itself still counts as normal speed: 0.1 is not slow, 0.1001 is.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    [InlineData(5f, true)]
    public void A_frame_runs_slowly_only_when_it_covers_more_than_the_most_one_frame_may(float frameSeconds, bool slowly)
    {
        using var game = Game();

        game.Loop.RunFrame(new PointerSample(default, false, false), frameSeconds);

        Assert.Equal(slowly, game.Loop.RunningSlowly);
    }

    [Fact]
    public void Platform_ticks_run_every_frame_in_order_before_the_queue_also_while_paused()
    {
        using var game = Game();
        game.Loop.AddPlatformTick(elapsed =>
        {
            journal.Add($"first {elapsed}");
            // Posted by the first tick but expected after the second, which shows that all ticks
            // finish before the queue runs.
            game.Scene.MainThread.Post(() => journal.Add("queue"));
        });
        game.Loop.AddPlatformTick(elapsed => journal.Add($"second {elapsed}"));

        game.Loop.RunFrame(new PointerSample(default, false, false), 0.02f);
        game.Loop.SimulationPaused = true;
        game.Loop.RunFrame(new PointerSample(default, false, false), 0.5f);

        // The second frame is paused: ticks and queue still run, the ball's update does not. Its
        // time of 0.5 reaches the ticks cut to 0.1.
        Assert.Equal(["first 0.02", "second 0.02", "queue", "start ball", "update ball", "first 0.1", "second 0.1", "queue"], journal);
    }

    [Fact]
    public void The_pointer_is_the_frames_sample_and_a_pause_forgets_presses_but_keeps_the_position()
    {
        using var game = Game();
        var input = game.Scene.Input;

        game.Loop.RunFrame(new PointerSample(new Vector2(3, 4), WentDown: true, WentUp: false));
        Assert.Equal((true, false, new Vector3(3, 4, 0)), (input.WentDown(0), input.WentUp(0), input.Position));
        Assert.False(input.WentDown(1), "only the primary button exists");

        // No new sample is given here, so the press lasts one frame while the position stays.
        game.Loop.RunFrames(1);
        Assert.Equal((false, false, new Vector3(3, 4, 0)), (input.WentDown(0), input.WentUp(0), input.Position));

        game.Loop.RunFrame(new PointerSample(new Vector2(5, 6), WentDown: false, WentUp: true));
        Assert.Equal((true, false), (input.WentUp(0), input.WentUp(1)));
        game.Loop.SimulationPaused = true;
        game.Loop.RunFrame(new PointerSample(new Vector2(7, 8), WentDown: true, WentUp: true));
        // The position is still that of the last frame before the pause, (5, 6), and not the
        // paused sample's (7, 8).
        Assert.Equal((false, false, new Vector3(5, 6, 0)), (input.WentDown(0), input.WentUp(0), input.Position));
    }

    [Fact]
    public void A_pause_asked_for_by_queued_work_holds_for_the_rest_of_that_frame()
    {
        using var game = Game();
        game["ball"].GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        // Gets the ball's start hook out of the way, so that the journal, once cleared, would show
        // nothing but the next frame's update.
        game.Loop.RunFrames(1);
        journal.Clear();
        var x = game["ball"].Position.X;

        // The queue runs ahead of updates and physics, so the pause takes effect in the same
        // frame: the journal stays empty and x does not change at all.
        game.Scene.MainThread.Post(() => game.Loop.SimulationPaused = true);
        game.Loop.RunFrames(1);

        Assert.Empty(journal);
        Assert.Equal(x, game["ball"].Position.X);
    }

    [Fact]
    public void Work_posted_by_queued_work_waits_for_the_next_frame()
    {
        using var game = Game();
        // Work that posts more work must not keep the queue busy within one frame; the inner entry
        // has to appear in the second frame, again before the ball's update.
        game.Scene.MainThread.Post(() =>
        {
            journal.Add("posted before the frame");
            game.Scene.MainThread.Post(() => journal.Add("posted during the frame"));
        });

        game.Loop.RunFrames(1);
        Assert.Equal(["posted before the frame", "update ball"], journal.Where(entry => entry != "start ball"));

        journal.Clear();
        game.Loop.RunFrames(1);
        Assert.Equal(["posted during the frame", "update ball"], journal);
    }

    /// <summary>
    /// Gravity is off so that the ball moves only when a test gives it a velocity.
    /// </summary>
    private EngineFixture Game() => new(
        """{ "id": "ball", "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider" }, { "type": "Recorder" } ] }""",
        register: registry => registry.Register("Recorder", () => new Recorder(journal)));
}
