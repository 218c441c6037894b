namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Pins its object, which needs a <see cref="RigidBody"/>, to the world at a pivot
/// (<see cref="Pivot"/> from the object's position in the scene file) about which it turns in its own
/// z plane, on a Jitter2 hinge joint: a seesaw's plank, a swinging gate, a trapdoor. The turn may be
/// kept between <see cref="MinimumDegrees"/> and <see cref="MaximumDegrees"/> of the pose it starts
/// in. The body keeps its mass, gravity and damping, so what lands on one end tips it.
/// </summary>
public sealed class Hinge : Component
{
    private Vector3 anchor;
    private bool placed;

    /// <summary>The pivot as an offset in world units from the object's position; [0, 0] turns it about its centre.</summary>
    [SceneField("pivot", Minimum = -1_000, Maximum = 1_000)]
    public Vector2 Pivot { get; set; }

    /// <summary>The furthest it turns clockwise, in degrees from its starting pose (-180 to 0; -180 with 180 lets it turn freely).</summary>
    [SceneField("minDegrees", Minimum = -180, Maximum = 0)]
    public float MinimumDegrees { get; set; } = -180f;

    /// <summary>The furthest it turns counter-clockwise, in degrees from its starting pose (0 to 180).</summary>
    [SceneField("maxDegrees", Minimum = 0, Maximum = 180)]
    public float MaximumDegrees { get; set; } = 180f;

    /// <summary>The pivot in world units, fixed when the body is first made; before that, at the offset from the object's position.</summary>
    public Vector3 Anchor => placed ? anchor : SceneObject.Position + new Vector3(Pivot, 0f);

    /// <inheritdoc />
    protected internal override Component CopyForInstance()
    {
        var copy = (Hinge)base.CopyForInstance();
        copy.placed = false;
        return copy;
    }

    /// <summary>Fixes the pivot the first time its body is made (a body made again keeps it), then pins the body to the world there.</summary>
    internal void Pin(World world, JitterBody body)
    {
        if (!placed)
        {
            anchor = PhysicsWorld.ToVector(body.Position) + new Vector3(Pivot, 0f);
            placed = true;
        }

        var limit = MinimumDegrees <= -180f && MaximumDegrees >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(MinimumDegrees, MaximumDegrees);
        _ = new HingeJoint(world, world.NullBody, body, PhysicsWorld.ToJitter(anchor), Jitter2.LinearMath.JVector.UnitZ, limit, JointDrive.None);
    }
}
