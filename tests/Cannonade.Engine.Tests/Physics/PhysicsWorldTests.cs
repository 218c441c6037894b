/*
 * Runs small scenes of rigid bodies and colliders through the game loop and checks the velocities,
 * positions and contact or trigger reports that come out. A test describes its objects as JSON,
 * has Fixture build a game from them, steps whole frames and then reads the objects back. Recorder
 * components write into the shared journal, so an object needs a Recorder in its JSON before its
 * own reports can be asserted.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Tests.Loop;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal starts empty
    /// every time.
    /// </summary>
    private readonly List<string> journal = [];

    private EngineFixture Fixture(string objects) =>
        new(objects, register: registry => registry.Register("Recorder", () => new Recorder(journal)));

    /// <summary>
    /// An impulse is divided by the mass: 3 / 1 = 3 and 3 / 2 = 1.5. A velocity change ignores the
    /// mass, so mass 2 still gives 3.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 3f)]
    [InlineData(2f, ForceMode.Impulse, 1.5f)]
    [InlineData(2f, ForceMode.VelocityChange, 3f)]
    public void An_impulse_changes_the_velocity_at_once_by_the_vector_over_the_mass(float mass, ForceMode mode, float expectedX)
    {
        using var game = Fixture($$"""{ "id": "ball", "components": [ { "type": "RigidBody", "fields": { "mass": {{mass}}, "useGravity": false } }, { "type": "SphereCollider" } ] }""");
        var body = game["ball"].GetComponent<RigidBody>()!;

        body.AddForce(new Vector3(3, 0, 0), mode);
        // Read before any frame runs, which proves that the change does not wait for a physics
        // step.
        Assert.Equal(expectedX, body.Velocity.X);
        game.Loop.RunFrames(60);
        // Sixty frames are one simulated second, so the distance travelled from x = 0 equals the
        // speed.
        Assert.Equal(expectedX, game["ball"].Position.X, 3);
        Assert.Equal(0f, game["ball"].Position.Y);
    }

    [Fact]
    public void Gravity_acts_only_on_bodies_with_the_flag_and_the_ground_stops_a_falling_ball_with_a_contact_report()
    {
        using var game = Fixture("""
            { "id": "ground", "position": [0, -1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [20, 2, 2] } }, { "type": "Recorder" } ] },
            { "id": "ball", "position": [0, 2, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "fields": { "radius": 0.5, "restitution": 0 } }, { "type": "Recorder" } ] },
            { "id": "floater", "position": [5, 2, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider" } ] }
            """);

        game.Loop.RunFrames(120);

        // The ground is 2 high around y = -1, so its top is at 0 and a ball of radius 0.5 comes to
        // rest at 0.5. One decimal leaves room for contact settling.
        Assert.Equal(0.5f, game["ball"].Position.Y, 1);
        Assert.Equal(2f, game["floater"].Position.Y);
        Assert.Equal(0f, game["ground"].Position.Y + 1f);
        Assert.Contains("contact ball ground", journal);
        Assert.Contains("contact ground ball", journal);
    }

    [Fact]
    public void A_trigger_reports_an_overlap_once_and_pushes_nothing()
    {
        using var game = Fixture("""
            { "id": "zone", "position": [0, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [2, 2, 2], "isTrigger": true } }, { "type": "Recorder" } ] },
            { "id": "ball", "position": [-3, 0, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
            """);
        // In one second the ball goes from x = -3 to x = 3, in and out of the zone that spans -1
        // to 1, so a push from the zone would show in the final position.
        game["ball"].GetComponent<RigidBody>()!.Velocity = new Vector3(6, 0, 0);

        game.Loop.RunFrames(60);

        Assert.Single(journal, entry => entry == "trigger zone ball");
        Assert.DoesNotContain(journal, entry => entry.StartsWith("contact", StringComparison.Ordinal));
        Assert.Equal(3f, game["ball"].Position.X, 2);
    }

    [Fact]
    public void Moving_an_object_moves_its_body_and_deactivating_it_removes_the_body()
    {
        using var game = Fixture("""
            { "id": "ball", "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider" } ] }
            """);
        var ball = game["ball"];
        game.Loop.RunFrames(1);

        ball.Position = new Vector3(4, 5, 6);
        game.Loop.RunFrames(1);
        Assert.Equal(new Vector3(4, 5, 6), ball.Position);

        // Set before the object is switched off: a body still simulated would drift half a unit in
        // the 30 frames below. The component must also keep this velocity while inactive.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        ball.SetActive(false);
        game.Loop.RunFrames(30);
        Assert.Equal(new Vector3(4, 5, 6), ball.Position);
        Assert.Equal(new Vector3(1, 0, 0), ball.GetComponent<RigidBody>()!.Velocity);
    }
}
