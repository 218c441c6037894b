/*
 * Builds small scenes from JSON text, runs them for a number of frames and compares the result
 * with values worked out beforehand. A frame of RunFrames advances the physics by one fixed step
 * of a sixtieth of a second, so 60 frames are one second. Free falls are measured against Fall,
 * which includes the integrator's own error, and vectors against AssertNear, which allows a
 * distance of 0.01.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Physics;

/// <summary>
/// What a scene file says about bodies reaches the physics: gravity on every axis, substeps,
/// the first collider's material, the plane lock; and what the game does to a body (turn it, stop
/// and start it, change its gravity or velocity while it sleeps) is kept.
/// </summary>
public sealed class BodyFromSceneTests
{
    private const string Ball = """{ "type": "SphereCollider", "fields": { "radius": 0.25 } }""";

    // A free fall under semi-implicit Euler with substep h ends g·t²/2 + g·t·h/2 from where it began.
    private static float Fall(float gravity, float seconds, int substeps) =>
        (gravity * seconds * seconds / 2) + (gravity * seconds * PhysicsWorld.FixedStep / substeps / 2);

    [Fact]
    public void Gravity_acts_on_every_axis_and_a_body_locked_to_its_plane_keeps_its_z()
    {
        using var game = new EngineFixture(
            $$"""
            { "id": "free", "position": [0, 0, 1], "components": [ { "type": "RigidBody" }, {{Ball}} ] },
            { "id": "locked", "position": [10, 0, 1], "components": [ { "type": "RigidBody", "fields": { "lockToPlane": true } }, {{Ball}} ] },
            { "id": "particle", "position": [20, 0, 1], "components": [ { "type": "RigidBody" } ] }
            """,
            physics: """ "gravity": [2, -4, 3], "substeps": 8 """);

        // The bodies start 10 apart and accelerate alike, so they do not meet and their falls stay
        // free.
        game.Loop.RunFrames(60);

        // For y this is -4 / 2 - 4 / 960, about -2.004; the second term is the error of 8 substeps
        // per step. The other axes work the same way.
        var expected = new Vector3(Fall(2, 1, 8), Fall(-4, 1, 8), Fall(3, 1, 8));
        AssertNear(new Vector3(0, 0, 1) + expected, game["free"].Position);
        // The with expression binds tighter than the plus, so it clears the z of the fall alone
        // and the body is expected at its starting z of 1.
        AssertNear(new Vector3(10, 0, 1) + expected with { Z = 0 }, game["locked"].Position);
        // A body without a collider falls like the others.
        AssertNear(new Vector3(20, 0, 1) + expected, game["particle"].Position);
        AssertNear(new Vector3(2, -4, 3), game["free"].GetComponent<RigidBody>()!.Velocity);
        AssertNear(new Vector3(2, -4, 0), game["locked"].GetComponent<RigidBody>()!.Velocity);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(64)]
    public void More_substeps_bring_a_free_fall_closer_to_the_parabola(int substeps)
    {
        using var game = new EngineFixture(
            $$"""{ "id": "ball", "components": [ { "type": "RigidBody" }, {{Ball}} ] }""",
            physics: $""" "substeps": {substeps} """);

        game.Loop.RunFrames(60);

        // The expected heights are about -4.987, -4.915 and -4.906 for 1, 8 and 64 substeps,
        // against -4.905 for the parabola. They lie further apart than the tolerance of 0.002, so
        // a substep setting that was ignored would fail.
        Assert.Equal(Fall(-9.81f, 1, substeps), game["ball"].Position.Y, 0.002f);
    }

    [Fact]
    public void A_body_takes_its_material_from_its_first_collider()
    {
        using var game = new EngineFixture("""
            { "id": "ball", "components": [ { "type": "RigidBody", "fields": { "useGravity": false } },
              { "type": "SphereCollider", "fields": { "friction": 0.1, "restitution": 0.9 } },
              { "type": "BoxCollider", "fields": { "friction": 2, "restitution": 0 } } ] },
            { "id": "wall", "position": [5, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "friction": 1.5, "restitution": 0.2 } } ] }
            """);

        game.Loop.RunFrames(1);

        // The two colliders differ widely on purpose: the last one would give 2 and 0, and an
        // average 1.05 and 0.45.
        Assert.Equal((0.1f, 0.9f), (game["ball"].PhysicsBody!.Friction, game["ball"].PhysicsBody!.Restitution));
        // An object without a RigidBody has a physics body too, with the material of its own
        // collider.
        Assert.Equal((1.5f, 0.2f), (game["wall"].PhysicsBody!.Friction, game["wall"].PhysicsBody!.Restitution));
    }

    [Fact]
    public void A_body_locked_to_its_plane_moves_only_in_it()
    {
        using var game = new EngineFixture($$"""
            { "id": "ball", "position": [0, 0, 1], "components": [ { "type": "RigidBody", "fields": { "useGravity": false, "lockToPlane": true } }, {{Ball}} ] }
            """);
        game.Loop.RunFrames(1);

        game["ball"].GetComponent<RigidBody>()!.Velocity = new Vector3(1, 2, 5);
        game.Loop.RunFrames(30);

        // Thirty frames are half a second, so x gains 0.5 and y gains 1. Without the lock, z would
        // have reached 3.5.
        AssertNear(new Vector3(0.5f, 1, 1), game["ball"].Position);
    }

    [Fact]
    public void A_turn_by_the_game_turns_the_body_too()
    {
        using var game = new EngineFixture($$"""
            { "id": "ball", "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, {{Ball}} ] }
            """);
        game.Loop.RunFrames(1);

        game["ball"].Rotation = new Vector3(0, 0, 90);
        game.Loop.RunFrames(5);

        // With no gravity and no spin, the angle can change only if the physics writes its old
        // pose back over the game's.
        AssertNear(new Vector3(0, 0, 90), game["ball"].Rotation);
    }

    [Fact]
    public void A_body_stopped_in_flight_keeps_the_velocity_it_had()
    {
        using var game = new EngineFixture($$"""{ "id": "ball", "components": [ { "type": "RigidBody" }, {{Ball}} ] }""");
        game.Loop.RunFrames(30);
        var flying = game["ball"].GetComponent<RigidBody>()!.Velocity;
        // After half a second the speed is about -4.9. This guard keeps the comparison below from
        // passing with a body that was at rest.
        Assert.True(flying.Y < -4f, $"the ball is not falling: {flying}");

        game["ball"].SetActive(false);
        game.Loop.RunFrames(1);

        // Compared exactly, because even one more step of gravity would change y by about 0.16.
        Assert.Equal(flying, game["ball"].GetComponent<RigidBody>()!.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sleeping_floater_wakes_when_its_gravity_or_velocity_is_changed(bool gravity)
    {
        using var game = new EngineFixture($$"""
            { "id": "floater", "position": [0, 5, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, {{Ball}} ] }
            """);
        var body = game["floater"].GetComponent<RigidBody>()!;
        game.Loop.RunFrames(180);
        // Without this precondition the test could pass on a body that had been awake all along,
        // and would say nothing about waking.
        Assert.False(body.IsAwake, "the floater never fell asleep");

        if (gravity)
        {
            body.UseGravity = true;
        }
        else
        {
            body.Velocity = new Vector3(1, 0, 0);
        }

        game.Loop.RunFrames(60);

        Assert.True(body.IsAwake);
        // With gravity on, the body falls for one second from 5 to about 0.085; with the velocity
        // set, it drifts 1 along x at the same height. The scene sets no substeps, and the
        // expected fall counts on 8.
        AssertNear(gravity ? new Vector3(0, 5 + Fall(-9.81f, 1, 8), 0) : new Vector3(1, 5, 0), game["floater"].Position);
    }

    /// <summary>
    /// The distance takes in all three axes at once. A NaN in the actual value makes the comparison
    /// false, so it fails as well.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, found {actual}");
}
