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
        Assert.True(down || target.Knocks >= 1, "a light knock counts as a knock (the face worries)");
    }

    [Fact]
    public void Light_knocks_add_up_until_the_target_goes_down_and_a_target_without_health_ignores_them()
    {
        using var world = World(health: 4);
        var target = world.Scene.Find("target")!.GetComponent<Target>()!;
        target.TakeHit(1.5f);
        target.TakeHit(1.5f);
        Assert.False(target.IsDown);
        Assert.Equal(2, target.Knocks);
        target.TakeHit(1.5f);
        Assert.True(target.IsDown);

        using var touchRule = World(health: 0);
        var plain = touchRule.Scene.Find("target")!.GetComponent<Target>()!;
        plain.TakeHit(100f);
        Assert.False(plain.IsDown);
    }
}
