/*
 * Lets a stack of two crates with a third across them fall asleep, then checks that it stays put
 * when left alone, wakes when something acts on it, and ends in the same poses on every run. The
 * tests build their own game from Stack and run SettleFrames before they act, because a body
 * sleeps only after a quiet spell. Crates gives the ids to compare, and Body fetches the rigid
 * body behind an id.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Physics;

public sealed class SleepingBodyTests
{
    // Jitter2 puts a body to sleep after a second below its speed thresholds; three leave room to settle.
    private const int SettleFrames = 180;

    /// <summary>
    /// Two components without the enclosing brackets, so that Stack can splice them into each
    /// crate's component list.
    /// </summary>
    private const string Crate = """{ "type": "RigidBody", "fields": { "mass": 0.6, "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "friction": 0.6, "restitution": 0.05 } }""";

    /// <summary>
    /// The top of the ground is at y = 0. The top crate at x = 4.5 rests on both lower ones, at 4
    /// and 5.05. The ball has no gravity and hovers 8 units left of the left crate until a test
    /// gives it a velocity.
    /// </summary>
    private const string Stack = $$"""
        { "id": "ground", "position": [0, -1, 1], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 2] } } ] },
        { "id": "left", "position": [4, 0.5, 1], "components": [ {{Crate}} ] },
        { "id": "right", "position": [5.05, 0.5, 1], "components": [ {{Crate}} ] },
        { "id": "top", "position": [4.5, 1.5, 1], "components": [ {{Crate}} ] },
        { "id": "ball", "position": [-4, 0.75, 1], "components": [ { "type": "RigidBody", "fields": { "useGravity": false, "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
        """;

    private static readonly string[] Crates = ["left", "right", "top"];

    /// <summary>
    /// VelocitySet and MovedByGame act on the top crate itself. The other three act on the ball or
    /// the left crate, so the top crate has to be woken through its neighbours.
    /// </summary>
    public enum Wake
    {
        HitByBall,
        Impulse,
        VelocitySet,
        MovedByGame,
        SupportRemoved,
    }

    [Fact]
    public void A_resting_stack_falls_asleep_and_then_stays_exactly_where_it_is()
    {
        using var game = new EngineFixture(Stack);
        game.Loop.RunFrames(SettleFrames);

        Assert.All(Crates, id => Assert.False(Body(game, id).IsAwake, id + " is still awake"));
        // Positions and rotations are compared without tolerance: a sleeping body may not drift at
        // all, even over ten seconds.
        var poses = Crates.Select(id => (game[id].Position, game[id].Rotation)).ToArray();
        game.Loop.RunFrames(600);

        Assert.Equal(poses, Crates.Select(id => (game[id].Position, game[id].Rotation)).ToArray());
        Assert.All(Crates, id => Assert.False(Body(game, id).IsAwake, id + " woke by itself"));
    }

    [Theory]
    [InlineData(Wake.HitByBall)]
    [InlineData(Wake.Impulse)]
    [InlineData(Wake.VelocitySet)]
    [InlineData(Wake.MovedByGame)]
    [InlineData(Wake.SupportRemoved)]
    public void A_sleeping_crate_wakes_and_moves_when_something_acts_on_it(Wake wake)
    {
        using var game = new EngineFixture(Stack);
        game.Loop.RunFrames(SettleFrames);
        var top = game["top"];
        var before = top.Position;
        // Without this check a stack that never slept would pass the wake test below.
        Assert.False(Body(game, "top").IsAwake);

        switch (wake)
        {
            case Wake.HitByBall:
                // At 12 units a second the ball covers 8 units in 40 frames, the full distance
                // between the centres, so it touches the crate before the wake check.
                Body(game, "ball").Velocity = new Vector3(12, 0, 0);
                break;
            case Wake.Impulse:
                Body(game, "left").AddForce(new Vector3(-3, 0, 0), ForceMode.Impulse);
                break;
            case Wake.VelocitySet:
                Body(game, "top").Velocity = new Vector3(3, 3, 0);
                break;
            case Wake.MovedByGame:
                top.Position = before + new Vector3(3, 2, 0);
                break;
            case Wake.SupportRemoved:
                // Nothing touches the top crate here; losing a support must be enough to wake it.
                game["left"].SetActive(false);
                break;
        }

        // The ball needs a while to fly there; everything else acts on the stack at once.
        game.Loop.RunFrames(wake == Wake.HitByBall ? 40 : 1);
        Assert.True(Body(game, "top").IsAwake);
        game.Loop.RunFrames(60);

        // Whatever acted, the top crate ends up somewhere else than it slept: knocked, tipped or
        // dropped, and down on something rather than hanging where it was put or thrown.
        Assert.True(Vector3.Distance(before, top.Position) > 0.2f, $"top stayed at {top.Position}");
        // MovedByGame lifts the crate by 2 and VelocitySet throws it upwards, so this passes only
        // if gravity has brought it down again within the second.
        Assert.True(top.Position.Y < before.Y + 0.1f, $"top hangs in the air at {top.Position}");
    }

    [Fact]
    public void A_stack_that_sleeps_and_is_hit_ends_in_the_same_poses_every_run()
    {
        Vector3[] Run()
        {
            using var game = new EngineFixture(Stack);
            game.Loop.RunFrames(SettleFrames);
            Body(game, "ball").Velocity = new Vector3(12, 0, 0);
            game.Loop.RunFrames(240);
            return [.. Crates.Select(id => game[id].Position)];
        }

        // Each call builds and disposes its own game, and the positions must match exactly, not
        // just closely.
        Assert.Equal(Run(), Run());
    }

    private static RigidBody Body(EngineFixture game, string id) => game[id].GetComponent<RigidBody>()!;
}
