/*
 * Checks how knocks wear a target's health down, in a small physics world made anew for each case.
 * Knocks come either from a thrown ball, which needs frames to arrive, or from a direct TakeHit
 * call, which takes effect at once. The results are read back from the target's IsDown, Damage and
 * Knocks, and from its rotation.
 */
namespace Cannonade.Game.Tests.Destruction;

using System.Numerics;
using Cannonade.Game.Levels;

/// <summary>A target with health: a light knock only wobbles it, a hard one downs it, and knocks add up.</summary>
public sealed class TargetHealthTests
{
    // A target standing free, far from anything but the ball, too wide to topple from a knock.
    private static BreakageWorld World(float health) => new("""
        { "id": "target", "position": [0, 0.5, 0], "components": [{ "type": "Renderer" }, { "type": "RigidBody", "fields": { "mass": 3, "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "size": [1, 1, 1], "friction": 0.9 } }, { "type": "Target", "fields": { "health": HEALTH, "tolerance": 50, "toppleDegrees": 180 } }] }
        """.Replace("HEALTH", health.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

    /// <summary>
    /// The tolerance of 50 and topple angle of 180 in World keep a shove or a tilt from downing the
    /// target, so the outcome rests on health.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(25f, true)]
    public void A_knock_downs_a_target_only_when_it_is_hard_enough(float speed, bool down)
    {
        using var world = World(health: 4);
        var target = world.Scene.Find("target")!.GetComponent<Target>()!;
        world.Throw(new Vector3(-2, 0.5f, 0), new Vector3(speed, 0, 0));
        // The slow ball takes most of a second to reach the target.
        world.Frames(90);

        Assert.Equal(down, target.IsDown);
        Assert.True(target.Damage > 0f, "the knock was felt");
        // Knocks matters here just for the target still standing; a downed one passes on the first
        // operand.
        Assert.True(down || target.Knocks >= 1, "a light knock counts as a knock (the face worries)");
    }

    [Theory]
    [InlineData(-0.2f, -1)]
    [InlineData(0.2f, 1)]
    public void A_knock_that_leaves_the_target_standing_rocks_it_away_from_the_blow_and_it_settles_upright(float struckAt, int turn)
    {
        using var world = new BreakageWorld("""
            { "id": "target", "position": [0, 0.6, 0], "components": [{ "type": "Renderer" }, { "type": "RigidBody", "fields": { "mass": 0.3, "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "size": [0.5, 1.2, 1], "friction": 0.6 } }, { "type": "Target", "fields": { "health": 2 } }] }
            """);
        var target = world.Scene.Find("target")!;
        // The target starts with its base at y 0 (0.6 less half of 1.2); these frames let it come
        // to rest, so the tilt measured later comes from the knock.
        world.Frames(30);

        // A knock of three quarters of its health, on its left (or right) face.
        target.GetComponent<Target>()!.TakeHit(1.5f, target.Position + new Vector3(struckAt, 0.3f, 0));
        // Every frame's tilt is kept, because the peak lies somewhere in the middle and the last
        // value must be back near zero.
        var tilts = new List<float>();
        for (var frame = 0; frame < 120; frame++)
        {
            world.Frames(1);
            tilts.Add(target.Rotation.Z);
        }

        // The peak is sought on the expected side alone: a target that rocked the wrong way would
        // give a value near 0 and miss the range of 4 to 25 degrees.
        var peak = turn < 0 ? tilts.Min() : tilts.Max();
        Assert.InRange(MathF.Abs(peak), 4f, 25f);
        Assert.Equal(turn, MathF.Sign(peak));
        Assert.InRange(MathF.Abs(tilts[^1]), 0f, 0.5f);
        Assert.False(target.GetComponent<Target>()!.IsDown);
    }

    [Fact]
    public void Light_knocks_add_up_until_the_target_goes_down_and_a_target_without_health_ignores_them()
    {
        using var world = World(health: 4);
        var target = world.Scene.Find("target")!.GetComponent<Target>()!;
        // Two knocks make 3, below the health of 4; the third makes 4.5 and downs it.
        target.TakeHit(1.5f);
        target.TakeHit(1.5f);
        Assert.False(target.IsDown);
        Assert.Equal(2, target.Knocks);
        target.TakeHit(1.5f);
        Assert.True(target.IsDown);

        // Health 0 turns knock damage off, rather than making the first knock fatal.
        using var touchRule = World(health: 0);
        var plain = touchRule.Scene.Find("target")!.GetComponent<Target>()!;
        plain.TakeHit(100f);
        Assert.False(plain.IsDown);
    }
}
