namespace Cannonade.Engine.Rendering;

/// <summary>What a renderer draws, centred on its object and turned by the object's z rotation.</summary>
public enum RendererShape
{
    /// <summary>A rectangle of the renderer's size (x by y).</summary>
    Box,

    /// <summary>A circle whose diameter is the renderer's size x.</summary>
    Sphere,

    /// <summary>A cannon: a round base of diameter size y and a barrel of length size x pointing along +x.</summary>
    Cannon,

    /// <summary>A five-pointed star, point up, whose outer diameter is the renderer's size x: the stars a level awards.</summary>
    Star,
}
