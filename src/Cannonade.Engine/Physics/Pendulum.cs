namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Hangs its object, which needs a <see cref="RigidBody"/>, from a fixed pivot <see cref="Length"/>
/// above the object's position in the scene file, so that position is where the weight comes to
/// rest. The weight starts swung out by <see cref="StartDegrees"/> and swings in its own z plane on a
/// Jitter2 distance constraint to the world: the centre stays at the length (a rod) or, with
/// <see cref="Rope"/>, at most the length. It keeps its own mass, gravity flag and damping, so it
/// knocks over what it swings into and is pushed by what hits it.
/// </summary>
public sealed class Pendulum : Component
{
    /// <summary>Shortest length in world units: well above the smallest collider, so the swing is a swing.</summary>
    public const double MinimumLength = 0.05;

    /// <summary>Longest length in world units.</summary>
    public const double MaximumLength = 1_000;

    private Vector3 pivot;
    private bool placed;

    /// <summary>Distance from the pivot to the weight's centre, from <see cref="MinimumLength"/> to <see cref="MaximumLength"/>.</summary>
    [SceneField("length", Minimum = MinimumLength, Maximum = MaximumLength)]
    public float Length { get; set; } = 3f;

    /// <summary>Starting angle from straight down in degrees, counter-clockwise about z (positive swings it out to +x), from -180 to 180.</summary>
    [SceneField("startDegrees", Minimum = -180, Maximum = 180)]
    public float StartDegrees { get; set; }

    /// <summary>Lets the weight come closer to the pivot than the length, as on a rope that goes slack; false keeps it at the length, as on a rod.</summary>
    [SceneField("rope")]
    public bool Rope { get; set; }

    /// <summary>The pivot in world units, fixed when the body is first made; before that, above the object's position.</summary>
    public Vector3 Pivot => placed ? pivot : new Vector3(SceneObject.Position.X, SceneObject.Position.Y + Length, SceneObject.Position.Z);

    /// <inheritdoc />
    protected internal override Component CopyForInstance()
    {
        var copy = (Pendulum)base.CopyForInstance();
        copy.placed = false;
        return copy;
    }

    /// <summary>
    /// Fixes the pivot and swings the weight out the first time its body is made (a body made again
    /// after the object was inactive keeps the pivot and its place), then ties it to the world.
    /// </summary>
    internal void Hang(World world, JitterBody body)
    {
        if (!placed)
        {
            var rest = PhysicsWorld.ToVector(body.Position);
            pivot = rest + new Vector3(0f, Length, 0f);
            var angle = StartDegrees * (MathF.PI / 180f);
            body.Position = PhysicsWorld.ToJitter(pivot + (Length * new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f)));
            placed = true;
        }

        var constraint = world.CreateConstraint<DistanceLimit>(world.NullBody, body);
        var limit = Rope ? new LinearLimit(-Length, 0f) : LinearLimit.Fixed;
        constraint.Initialize(PhysicsWorld.ToJitter(pivot), body.Position, limit);
        // Initialised from where the body is, which after a reactivation may be closer than the length.
        constraint.TargetDistance = Length;
    }
}
