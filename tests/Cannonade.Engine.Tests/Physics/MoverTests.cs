/*
 * Puts a Mover on a box without a RigidBody and checks both the path of the box and what it does
 * to crates that rest on it or stand in its way. Platform and Crate supply JSON pieces that the
 * tests splice into their scenes, with the mover's fields passed as text. The path test takes
 * Mover.OffsetAt as its reference and so checks that the simulated box follows that function; the
 * crate tests use distances that follow from box sizes and travel. Frame counts are sixtieths of a
 * second.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Physics;

public sealed class MoverTests
{
    private const string Crate = """{ "type": "RigidBody", "fields": { "mass": 0.6, "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "size": [0.8, 0.8, 1], "friction": 0.8, "restitution": 0 } }""";

    private static string Platform(string mover, string position = "[0, 0, 1]") => $$"""
        { "id": "platform", "position": {{position}}, "components": [
            { "type": "BoxCollider", "fields": { "size": [3, 0.4, 1], "friction": 0.8, "restitution": 0 } },
            { "type": "Mover", "fields": { {{mover}} } } ] }
        """;

    /// <summary>
    /// A cycle is a leg out, a pause, a leg back and a pause, so its frames are 2 × (seconds +
    /// pause) × 60: for 0.5 and 0.25 that is 90. The phase shifts where the cycle begins but not
    /// how long it is.
    /// </summary>
    [Theory]
    [InlineData("\"travel\": [3, 0, 0], \"seconds\": 1", 120)]
    [InlineData("\"travel\": [0, -2, 0], \"seconds\": 0.5, \"pause\": 0.25", 90)]
    [InlineData("\"travel\": [-1.5, 2.5, 0], \"seconds\": 1.5, \"pause\": 1, \"smooth\": true", 300)]
    [InlineData("\"travel\": [0, 1, 0], \"seconds\": 0.5, \"pause\": 2.5", 360)]
    [InlineData("\"travel\": [2, 1, 0], \"seconds\": 0.75, \"phase\": 0.3", 90)]
    public void The_platform_keeps_to_its_path_step_by_step_and_is_back_at_the_start_after_each_cycle(string fields, int cycleFrames)
    {
        using var game = new EngineFixture(Platform(fields));
        var mover = game["platform"].GetComponent<Mover>()!;
        var start = new Vector3(0, 0, 1);
        // With a phase the platform does not begin at its scene position, so the place to return
        // to is the offset at time zero.
        var startOfCycle = start + mover.OffsetAt(0);

        for (var frame = 1; frame <= 2 * cycleFrames; frame++)
        {
            game.Loop.RunFrames(1);
            // The time is computed from the frame number and not summed up, so the expectation
            // gathers no rounding error over the two cycles.
            var expected = start + mover.OffsetAt(frame * (double)PhysicsWorld.FixedStep);
            Assert.True(Vector3.Distance(expected, game["platform"].Position) < 1e-4f, $"frame {frame}: {game["platform"].Position} instead of {expected}");
            if (frame % cycleFrames == 0)
            {
                Assert.True(Vector3.Distance(startOfCycle, game["platform"].Position) < 1e-4f, $"not back after cycle at frame {frame}");
            }
        }
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 2.5f)]
    public void A_crate_resting_on_the_platform_is_carried_along(float travelX, float travelY)
    {
        // The platform's top is 0.2 above its centre and the crate is 0.8 high, so a crate at 0.6
        // starts exactly in contact.
        using var game = new EngineFixture($$"""
            {{Platform($"\"travel\": [{travelX}, {travelY}, 0], \"seconds\": 2, \"pause\": 1, \"smooth\": true")}},
            { "id": "crate", "position": [0, 0.6, 1], "components": [ {{Crate}} ] }
            """);
        var before = game["crate"].Position;

        // One leg, then into the pause at the far end.
        game.Loop.RunFrames(150);

        // The 2.5 seconds cover the leg of 2 and half of the pause of 1, so the platform stands at
        // its far end and the crate should have made the whole travel.
        var carried = game["crate"].Position - before;
        Assert.True(Vector3.Distance(new Vector3(travelX, travelY, 0), carried) < 0.1f, $"crate moved {carried}");
        // A resting crate has its centre 0.6 above the platform's. Asking for 0.5 allows for a
        // little settling.
        Assert.True(game["crate"].Position.Y > game["platform"].Position.Y + 0.5f, "crate fell off or sank in");
    }

    [Fact]
    public void A_platform_pausing_longer_than_the_sleep_time_moves_on_and_wakes_the_crate_that_fell_asleep_on_it()
    {
        using var game = new EngineFixture($$"""
            {{Platform("\"travel\": [3, 0, 0], \"seconds\": 1, \"pause\": 4, \"phase\": 0.6, \"smooth\": true")}},
            { "id": "crate", "position": [0, 0.6, 1], "components": [ {{Crate}} ] }
            """);
        var crate = game["crate"].GetComponent<RigidBody>()!;

        // Phase 0.6 of a 10 s cycle: the start of the 4 s pause at the near end.
        game.Loop.RunFrames(150);
        // This guards the point of the test: a crate that never slept could be carried without
        // having been woken.
        Assert.False(crate.IsAwake, "the crate never fell asleep on the resting platform");
        var restingX = game["crate"].Position.X;

        // The cycle stands at 8.5 s here. The next 2.5 s take up the last 1.5 s of the pause and
        // the whole one-second leg, so the platform has just arrived at x = 3.
        game.Loop.RunFrames(150);

        // Up to half a unit of the travel of 3 may be lost to slipping.
        Assert.True(game["crate"].Position.X > restingX + 2.5f, $"crate stayed at {game["crate"].Position.X}");
        Assert.True(Math.Abs(game["platform"].Position.X - 3) < 1e-4f, $"platform at {game["platform"].Position.X}, expected at the far end");
    }

    [Fact]
    public void A_sliding_wall_pushes_a_crate_out_of_its_way()
    {
        using var game = new EngineFixture($$"""
            { "id": "ground", "position": [0, -1, 1], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 2] } } ] },
            { "id": "wall", "position": [-2, 1, 1], "components": [
                { "type": "BoxCollider", "fields": { "size": [0.4, 2, 1] } },
                { "type": "Mover", "fields": { "travel": [4, 0, 0], "seconds": 2, "pause": 2 } } ] },
            { "id": "crate", "position": [0, 0.4, 1], "components": [ {{Crate}} ] }
            """);

        game.Loop.RunFrames(150);

        // The wall's centre stops at 2 and its face is 0.2 further on. A crate that was passed
        // through or jumped over would have its centre behind that face.
        Assert.True(game["crate"].Position.X > 2.2f, $"crate at {game["crate"].Position.X}, the wall ends at 2.2");
    }

    [Fact]
    public void The_same_scene_moves_the_same_way_twice()
    {
        // Each call builds its own scene, so nothing carries over from the first run to the
        // second.
        static (Vector3, Vector3)[] Run()
        {
            // The crate called top starts 0.05 above the lower one and drops onto it, which brings
            // stacked contacts into the comparison.
            using var game = new EngineFixture($$"""
                {{Platform("\"travel\": [3, 1, 0], \"seconds\": 1.3, \"pause\": 0.4, \"smooth\": true")}},
                { "id": "crate", "position": [0.5, 0.6, 1], "components": [ {{Crate}} ] },
                { "id": "top", "position": [0.4, 1.45, 1], "components": [ {{Crate}} ] }
                """);
            var poses = new List<(Vector3, Vector3)>();
            for (var i = 0; i < 40; i++)
            {
                game.Loop.RunFrames(10);
                poses.AddRange(new[] { "platform", "crate", "top" }.Select(id => (game[id].Position, game[id].Rotation)));
            }

            return [.. poses];
        }

        // Compared without a tolerance: 40 samples of three poses, taken every ten frames, must
        // agree to the last bit of difference that float equality sees.
        Assert.Equal(Run(), Run());
    }
}
