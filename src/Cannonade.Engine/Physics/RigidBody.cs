namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;

/// <summary>
/// Makes its object a dynamic body in the physics world. The body exists while the object is live
/// and active; it is made, or removed, at the start of the next physics step. Until it exists,
/// velocity changes are kept here and handed to the body when it is made.
/// </summary>
public sealed class RigidBody : Component
{
    private Jitter2.Dynamics.RigidBody? body;
    private Vector3 pendingVelocity;
    private bool useGravity = true;

    /// <summary>
    /// Smallest mass in kilograms. Jitter2 refuses 0 and turns a mass of 1e-45 into NaN; the floor
    /// keeps impulses divided by the mass, and mass ratios between bodies, well inside float range.
    /// </summary>
    public const double MinimumMass = 0.001;

    /// <summary>Largest mass in kilograms: a million times the floor, the widest ratio the solver is asked to handle.</summary>
    public const double MaximumMass = 1_000_000;

    /// <summary>Mass in kilograms, from <see cref="MinimumMass"/> to <see cref="MaximumMass"/>.</summary>
    [SceneField("mass", Minimum = MinimumMass, Maximum = MaximumMass)]
    public float Mass { get; set; } = 1f;

    /// <summary>Whether the world's 3D gravity acts on this body.</summary>
    [SceneField("useGravity")]
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Fraction of linear velocity lost per step, from 0 to 1 (Jitter2's range); 0 keeps a flight exactly ballistic.</summary>
    [SceneField("linearDamping", Minimum = 0, Maximum = 1)]
    public float LinearDamping { get; set; }

    /// <summary>Fraction of angular velocity lost per step, from 0 to 1 (Jitter2's range).</summary>
    [SceneField("angularDamping", Minimum = 0, Maximum = 1)]
    public float AngularDamping { get; set; } = 0.002f;

    /// <summary>Keeps the body in its starting z plane with rotation about z only, as a 2D game wants.</summary>
    [SceneField("lockToPlane")]
    public bool LockToPlane { get; set; }

    /// <summary>
    /// Linear velocity in world units per second. Setting it wakes a sleeping body, even when the
    /// value is zero or unchanged: the game asked for this body to move from here.
    /// </summary>
    public Vector3 Velocity
    {
        get => body is null ? pendingVelocity : PhysicsWorld.ToVector(body.Velocity);
        set
        {
            pendingVelocity = value;
            if (body is not null)
            {
                body.Velocity = PhysicsWorld.ToJitter(value);
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians a second (zero before the body is in the world). Setting it wakes a sleeping body.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : PhysicsWorld.ToVector(body.AngularVelocity);
        set
        {
            if (body is not null)
            {
                body.AngularVelocity = PhysicsWorld.ToJitter(value);
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// False while the body sleeps: it has rested long enough that physics leaves it alone (no
    /// gravity, no solving, no pose writes) until a contact, a move by the game or a velocity change
    /// wakes it. True for an object without a body yet.
    /// </summary>
    public bool IsAwake => body is null || body.IsActive;

    /// <summary>Adds a force. Only the instantaneous modes exist: the velocity changes at once and a sleeping body wakes.</summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        var change = mode == ForceMode.Impulse ? force / Mass : force;
        Velocity += change;
        if (mode == ForceMode.Impulse && SceneObject.HasScene)
        {
            SceneObject.Scene.Physics.RecordLaunch(SceneObject, change.Length());
        }
    }

    internal void BindBody(Jitter2.Dynamics.RigidBody newBody)
    {
        body = newBody;
        body.AffectedByGravity = useGravity;
        body.Velocity = PhysicsWorld.ToJitter(pendingVelocity);
    }

    internal void UnbindBody()
    {
        if (body is not null)
        {
            pendingVelocity = PhysicsWorld.ToVector(body.Velocity);
        }

        body = null;
    }

    /// <inheritdoc />
    protected internal override Component CopyForInstance()
    {
        var copy = (RigidBody)base.CopyForInstance();
        copy.body = null;
        copy.pendingVelocity = Vector3.Zero;
        return copy;
    }
}
