namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>
/// A collision shape centred on its object. An object with colliders and no <see cref="RigidBody"/>
/// is a static body. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of colliding.</summary>
    [SceneField("isTrigger")]
    public bool IsTrigger { get; set; }

    /// <summary>Friction coefficient at contacts.</summary>
    [SceneField("friction")]
    public float Friction { get; set; } = 0.4f;

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic).</summary>
    [SceneField("restitution")]
    public float Restitution { get; set; } = 0.3f;

    internal abstract RigidBodyShape CreateShape();
}
