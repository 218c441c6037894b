namespace Cannonade.Engine.Tests.Physics;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Tests.Loop;

/// <summary>
/// Contacts report the impulse the solver put into them: a hit reports it, a load resting on a
/// body does not, and a harder hit reports more.
/// </summary>
public sealed class ContactImpulseTests
{
    // A box resting on the ground, and a ball dropped onto it from a height (or left far away).
    private static EngineFixture Game(float dropHeight, float ballMass = 1) => new($$"""
        { "id": "ground", "position": [0, -1, 0], "components": [{ "type": "BoxCollider", "fields": { "size": [20, 2, 2] } }] },
        { "id": "box", "position": [0, 0.5, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" }] },
        { "id": "ball", "position": [0, {{dropHeight}}, 0], "components": [{ "type": "RigidBody", "fields": { "mass": {{ballMass}}, "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } }] }
        """, physics: """ "gravity": [0, -9.81, 0], "substeps": 8 """);

    [Fact]
    public void A_box_resting_on_the_ground_reports_no_impulse_once_settled()
    {
        using var game = Game(dropHeight: 500);
        game.Loop.RunFrames(30);
        var settled = game.Scene.Physics.ContactImpulses.Count;
        game.Loop.RunFrames(60);

        Assert.Equal(settled, game.Scene.Physics.ContactImpulses.Count);
    }

    [Fact]
    public void A_ball_landing_on_the_box_reports_its_hit_between_the_two_objects()
    {
        using var game = Game(dropHeight: 4);
        game.Loop.RunFrames(90);

        var hits = Reports(game).Where(r => Names(r) == "ball+box").ToList();
        Assert.NotEmpty(hits);
        // Dropped from 3.25 units above the box top: about 8 units a second at the hit.
        Assert.InRange(hits.Max(r => r.Impulse), 3f, 20f);
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(1, 4)]
    public void A_harder_hit_reports_a_larger_impulse(float lighter, float heavier)
    {
        using var light = Game(dropHeight: 4, ballMass: lighter);
        using var heavy = Game(dropHeight: 4, ballMass: heavier);
        light.Loop.RunFrames(90);
        heavy.Loop.RunFrames(90);

        Assert.True(Largest(heavy) > Largest(light) * 1.5f, $"{Largest(heavy)} against {Largest(light)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hits_of_one_step_are_reported_in_scene_order(bool reversed)
    {
        // Eight balls dropped side by side land in the same step; their hits must come in the order
        // the balls joined the scene, whatever order Jitter2 holds the contacts in.
        var balls = Enumerable.Range(0, 8).Select(i => $$"""
            { "id": "ball{{i}}", "position": [{{(i * 1.5f) - 6f}}, 3, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } }] }
            """);
        var objects = string.Join(", ", [.. reversed ? balls.Reverse() : balls, """{ "id": "ground", "position": [0, -1, 0], "components": [{ "type": "BoxCollider", "fields": { "size": [20, 2, 2] } }] }"""]);
        using var game = new EngineFixture(objects, physics: """ "gravity": [0, -9.81, 0], "substeps": 8 """);
        var ring = game.Scene.Physics.ContactImpulses;
        var steps = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            var before = ring.Count;
            game.Loop.RunFrames(1);
            var order = Enumerable.Range((int)before, (int)(ring.Count - before)).Select(i => (ring[i].A.JoinOrder, ring[i].B.JoinOrder)).ToList();
            Assert.Equal(order.Order(), order);
            steps += order.Count >= 8 ? 1 : 0;
        }

        Assert.True(steps > 0, "the eight balls never landed in one step");
    }

    // A column of three boxes on the ground, a ball dropped onto its top, and a fourth box dropped
    // beside it onto the ground from a height.
    private static EngineFixture Column() => new("""
        { "id": "ground", "position": [0, -1, 0], "components": [{ "type": "BoxCollider", "fields": { "size": [20, 2, 2] } }] },
        { "id": "bottom", "position": [0, 0.5, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" }] },
        { "id": "middle", "position": [0, 1.5, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" }] },
        { "id": "top", "position": [0, 2.5, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" }] },
        { "id": "ball", "position": [0, 6, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } }] },
        { "id": "faller", "position": [5, 6, 0], "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider" }] }
        """, physics: """ "gravity": [0, -9.81, 0], "substeps": 8 """);

    [Fact]
    public void A_blow_on_a_column_reports_where_it_struck_and_where_something_landed_not_down_the_stack()
    {
        using var game = Column();
        game.Loop.RunFrames(90);

        var reports = Reports(game);
        Assert.Contains(reports, r => Names(r) == "ball+top" && r.Impulse > 3f);
        Assert.Contains(reports, r => Names(r) == "faller+ground" && r.Impulse > 3f);
        // The blow pushes through the contacts below the top box, but they were resting, not struck.
        Assert.DoesNotContain(reports, r => Names(r) is "middle+top" or "bottom+middle" or "bottom+ground");
    }

    private static float Largest(EngineFixture game) => Reports(game).Where(r => Names(r) == "ball+box").Max(r => r.Impulse);

    private static string Names(ContactImpulse report) => string.Join('+', new[] { report.A.Id, report.B.Id }.Order(StringComparer.Ordinal));

    private static List<ContactImpulse> Reports(EngineFixture game)
    {
        var ring = game.Scene.Physics.ContactImpulses;
        var result = new List<ContactImpulse>();
        for (var i = ring.Oldest; i < ring.Count; i++)
        {
            result.Add(ring[i]);
        }

        return result;
    }
}
