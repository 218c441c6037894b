namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>
/// A collision shape centred on its object. An object with colliders and no <see cref="RigidBody"/>
/// is a static body. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// Smallest size or radius in world units. Jitter2 itself takes shapes down to about 3e-8, but
    /// below 1e-5 a body falls through the ground at 60 steps a second: 1 mm is the floor.
    /// </summary>
    public const double MinimumSize = 0.001;

    /// <summary>
    /// Largest size or radius in world units. Jitter2 refuses shapes more than about 4e7 across;
    /// a level is tens of units, and positions keep within ±10,000.
    /// </summary>
    public const double MaximumSize = 10_000;

    /// <summary>Largest friction coefficient; Jitter2 takes any finite value from 0, real materials stay near 0 to 2.</summary>
    public const double MaximumFriction = 10;

    /// <summary>Reports overlaps instead of colliding.</summary>
    [SceneField("isTrigger")]
    public bool IsTrigger { get; set; }

    /// <summary>Friction coefficient at contacts, from 0 to <see cref="MaximumFriction"/>.</summary>
    [SceneField("friction", Minimum = 0, Maximum = MaximumFriction)]
    public float Friction { get; set; } = 0.4f;

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic), Jitter2's own range.</summary>
    [SceneField("restitution", Minimum = 0, Maximum = 1)]
    public float Restitution { get; set; } = 0.3f;

    internal abstract RigidBodyShape CreateShape();
}
