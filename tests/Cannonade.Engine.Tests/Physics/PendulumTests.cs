/*
 * Hangs a weight from a Pendulum component and checks its period, its length, its starting angle
 * and its collisions with other bodies. Weight builds the JSON of the weight, and its position is
 * where the weight hangs at rest, so the pivot lies one length above it. From there startDegrees
 * swings it aside, with positive angles towards positive x. The tests run the loop frame by frame
 * and measure the distance to the pivot, which a rod keeps and a rope limits.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Physics;

public sealed class PendulumTests
{
    private const float Gravity = 9.81f;

    /// <summary>
    /// The rigidBody text goes in right after another field, so it must begin with a comma if it is
    /// not empty.
    /// </summary>
    private static string Weight(string pendulum, string position = "[0, 1, 1]", string rigidBody = "") => $$"""
        { "id": "weight", "position": {{position}}, "components": [
            { "type": "RigidBody", "fields": { "mass": 5, "lockToPlane": true {{rigidBody}} } },
            { "type": "SphereCollider", "fields": { "radius": 0.3, "restitution": 0.1 } },
            { "type": "Pendulum", "fields": { {{pendulum}} } } ] }
        """;

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(3f, -8f)]
    [InlineData(6f, 5f)]
    public void A_small_swing_has_the_period_of_a_simple_pendulum_and_keeps_its_length(float length, float startDegrees)
    {
        using var game = new EngineFixture(Weight($"\"length\": {length}, \"startDegrees\": {startDegrees}"));
        var pivot = new Vector3(0, 1 + length, 1);
        var crossings = new List<double>();
        var previousX = game["weight"].Position.X;
        var worstStretch = 0f;
        var expected = 2 * Math.PI * Math.Sqrt(length / Gravity);
        // This covers 4.2 expected periods; for length 1 that is 2.006 s × 4.2, or 505 frames. It
        // gives about four crossings in the counted direction, one more than the test asks for.
        var frames = (int)(expected * 4.2 / PhysicsWorld.FixedStep);

        for (var frame = 1; frame <= frames; frame++)
        {
            game.Loop.RunFrames(1);
            var position = game["weight"].Position;
            worstStretch = Math.Max(worstStretch, Math.Abs(Vector3.Distance(pivot, position) - length));
            // Exact on purpose: the plane lock must hold z without any drift.
            Assert.Equal(1f, position.Z);
            // Counts passages from negative to positive x alone, of which a full swing has one.
            // Counting both directions would measure half periods.
            if (previousX < 0 && position.X >= 0)
            {
                // Finds the crossing within the frame by a straight line: from -0.02 to 0.03 it
                // lies at 0.4 of the frame. Whole frames would make the period coarser.
                var between = previousX / (previousX - position.X);
                crossings.Add((frame - 1 + between) * PhysicsWorld.FixedStep);
            }

            previousX = position.X;
        }

        Assert.True(crossings.Count >= 3, $"only {crossings.Count} upward crossings");
        // The first crossing starts the measurement, so n crossings enclose n - 1 periods and the
        // time before it does not count.
        var period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        // The formula holds for small angles. At 10 degrees a swing takes about 0.2 percent
        // longer, far less than the 5 percent allowed.
        Assert.True(Math.Abs(period - expected) < 0.05 * expected, $"period {period:F3} s, expected {expected:F3} s");
        Assert.True(worstStretch < 0.01f * length, $"length strayed by {worstStretch}");
    }

    [Fact]
    public void A_rope_never_stretches_past_its_length_and_a_weight_starts_where_the_angle_puts_it()
    {
        using var game = new EngineFixture(Weight("\"length\": 2, \"startDegrees\": 90, \"rope\": true"));
        game.Loop.RunFrames(1);
        var pivot = new Vector3(0, 3, 1);
        // At 90 degrees the weight is level with the pivot and 2 to the side. The single frame
        // already run lets it fall by little more than a millimetre.
        Assert.True(Vector3.Distance(new Vector3(2, 3, 1), game["weight"].Position) < 0.05f, $"started at {game["weight"].Position}");

        for (var frame = 0; frame < 240; frame++)
        {
            game.Loop.RunFrames(1);
            // There is no lower bound, because a rope may go slack. The 0.02 allows for one
            // percent of stretch.
            Assert.True(Vector3.Distance(pivot, game["weight"].Position) < 2.02f, $"frame {frame}: stretched to {Vector3.Distance(pivot, game["weight"].Position)}");
        }
    }

    [Fact]
    public void The_swinging_weight_knocks_over_a_crate_in_its_way()
    {
        // At its lowest the weight clears the ground by 0.2, and its side reaches x = 0.3 while
        // the crate begins at 0.65. It therefore hits the crate on the way up, after passing the
        // bottom.
        using var game = new EngineFixture($$"""
            { "id": "ground", "position": [0, -1, 1], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 2] } } ] },
            {{Weight("\"length\": 3, \"startDegrees\": -70", position: "[0, 0.5, 1]")}},
            { "id": "crate", "position": [0.9, 0.75, 1], "components": [
                { "type": "RigidBody", "fields": { "mass": 0.5, "lockToPlane": true } },
                { "type": "BoxCollider", "fields": { "size": [0.5, 1.5, 1], "restitution": 0 } } ] }
            """);
        var before = game["crate"].Position;

        game.Loop.RunFrames(120);

        var crate = game["crate"];
        // A crate may slide or topple, so either a shift or a tilt counts.
        Assert.True(Vector3.Distance(before, crate.Position) > 0.3f || Math.Abs(crate.Rotation.Z) > 30, $"crate still at {crate.Position}, {crate.Rotation}");
    }

    [Fact]
    public void A_ball_that_hits_the_hanging_weight_sets_it_swinging_on_its_length()
    {
        // The ball has no gravity, so it waits at the weight's height and later flies straight at
        // its centre.
        using var game = new EngineFixture($$"""
            {{Weight("\"length\": 2")}},
            { "id": "ball", "position": [-3, 1, 1], "components": [
                { "type": "RigidBody", "fields": { "mass": 2, "useGravity": false, "lockToPlane": true } },
                { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
            """);
        game.Loop.RunFrames(30);
        // Shows that the swing measured below comes from the hit and not from an unsteady start.
        Assert.True(Math.Abs(game["weight"].Position.X) < 1e-3f, "the weight did not hang still");

        game["ball"].GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        var highest = float.MinValue;
        for (var frame = 0; frame < 90; frame++)
        {
            game.Loop.RunFrames(1);
            highest = Math.Max(highest, game["weight"].Position.Y);
            // Without the rope field the length is held both ways, so coming closer to the pivot
            // fails just like stretching.
            Assert.True(Math.Abs(Vector3.Distance(new Vector3(0, 3, 1), game["weight"].Position) - 2) < 0.03f, $"frame {frame}: off its length");
        }

        // The weight hangs at 1. Even a hit without bounce leaves it at about 20 / 7 = 2.9 units
        // per second, enough to rise some 0.4, so 0.3 leaves a margin.
        Assert.True(highest > 1.3f, $"the weight rose only to {highest}");
    }

    [Fact]
    public void The_same_swing_comes_out_the_same_twice()
    {
        static (Vector3, Vector3)[] Run()
        {
            // The weight starts on the positive side and the crate stands at -0.8, so the run
            // includes collisions and not just a free swing.
            using var game = new EngineFixture($$"""
                { "id": "ground", "position": [0, -1, 1], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 2] } } ] },
                {{Weight("\"length\": 2.5, \"startDegrees\": 75", position: "[0, 0.5, 1]", rigidBody: ", \"linearDamping\": 0.001")}},
                { "id": "crate", "position": [-0.8, 0.5, 1], "components": [
                    { "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" } ] }
                """);
            var poses = new List<(Vector3, Vector3)>();
            for (var i = 0; i < 40; i++)
            {
                game.Loop.RunFrames(10);
                poses.AddRange(new[] { "weight", "crate" }.Select(id => (game[id].Position, game[id].Rotation)));
            }

            return [.. poses];
        }

        // The two runs share no scene and are compared without a tolerance, so the smallest
        // difference in a pose fails.
        Assert.Equal(Run(), Run());
    }
}
