namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in world units; must be positive.</summary>
    [SceneField("radius")]
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape() => new SphereShape(Radius);
}
