namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in world units; every component must be positive.</summary>
    [SceneField("size")]
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape() => new BoxShape(Size.X, Size.Y, Size.Z);
}
