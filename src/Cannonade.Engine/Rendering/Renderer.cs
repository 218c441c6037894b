namespace Cannonade.Engine.Rendering;

using System.Numerics;
using Cannonade.Engine.Components;

/// <summary>How the host draws an object. Pure data: the host reads it every frame it draws.</summary>
public sealed class Renderer : Component
{
    /// <summary>Whether the object is drawn.</summary>
    [SceneField("enabled")]
    public bool Enabled { get; set; } = true;

    /// <summary>The shape drawn.</summary>
    [SceneField("shape")]
    public RendererShape Shape { get; set; } = RendererShape.Box;

    /// <summary>
    /// Size in world units (see <see cref="RendererShape"/> for how each shape uses it), each element
    /// within the same bounds as a collider's.
    /// </summary>
    [SceneField("size", Minimum = Physics.Collider.MinimumSize, Maximum = Physics.Collider.MaximumSize)]
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Fill colour.</summary>
    [SceneField("color")]
    public RgbaColor Color { get; set; } = new(255, 255, 255, 255);

    /// <summary>Draw order from -1000 to 1000: higher layers are drawn over lower ones.</summary>
    [SceneField("layer", Minimum = -1000, Maximum = 1000)]
    public int Layer { get; set; }
}
