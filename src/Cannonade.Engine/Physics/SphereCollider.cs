namespace Cannonade.Engine.Physics;

using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in world units, from <see cref="Collider.MinimumSize"/> to <see cref="Collider.MaximumSize"/>.</summary>
    [SceneField("radius", Minimum = MinimumSize, Maximum = MaximumSize)]
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape() => new SphereShape(Radius);
}
