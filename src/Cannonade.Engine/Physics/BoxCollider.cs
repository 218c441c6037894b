namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Jitter2.Collision.Shapes;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in world units, each from <see cref="Collider.MinimumSize"/> to <see cref="Collider.MaximumSize"/>.</summary>
    [SceneField("size", Minimum = MinimumSize, Maximum = MaximumSize)]
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape() => new BoxShape(Size.X, Size.Y, Size.Z);
}
