namespace Cannonade.Engine.Tests.Loading;

using System.Numerics;
using Cannonade.Engine.Components;

#pragma warning disable CS0649, IDE0044 // Set by the scene loader through reflection.

/// <summary>A component with one field of each kind the loader reads differently: ranged, unranged, half-open, renamed, kept out.</summary>
internal sealed class FieldKinds : Behaviour
{
    [SceneField(Minimum = -1, Maximum = 1)]
    public Vector2 Offset;

    public float Speed;

    public Vector3 Direction;

    [SceneField(Minimum = 0)]
    public float Floor;

    [SceneField(Maximum = 10)]
    public int Cap;

    [SceneField(Minimum = 0)]
    public Vector3 Extent;

    [SceneField("alias")]
    public int Named;

    public DateTime When;

    [NotSceneField]
    public int Hidden;

    public readonly int Fixed;
}
