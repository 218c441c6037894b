namespace Cannonade.Engine.Cameras;

using System.Numerics;
using Cannonade.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z with y up. The screen is the game's fixed virtual
/// resolution; the host letterboxes it into the window and maps the pointer through the same transform.
/// </summary>
public sealed class OrthographicCamera
{
    /// <summary>Camera position in world units; x and y are the centre of the view.</summary>
    public Vector3 Position { get; set; } = new(0f, 0f, -10f);

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Virtual screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Background colour the host clears to.</summary>
    public RgbaColor Background { get; set; } = new(135, 190, 235, 255);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / ScreenSize.Y;

    /// <summary>
    /// Converts a screen position (pixels, origin top-left, y down; z = depth from the camera in
    /// world units) into a world position.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var scale = UnitsPerPixel;
        var x = Position.X + ((screen.X - (ScreenSize.X * 0.5f)) * scale);
        var y = Position.Y - ((screen.Y - (ScreenSize.Y * 0.5f)) * scale);
        return new Vector3(x, y, Position.Z + screen.Z);
    }

    /// <summary>Converts a world position into a screen position (pixels, origin top-left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var pixelsPerUnit = 1f / UnitsPerPixel;
        var x = ((world.X - Position.X) * pixelsPerUnit) + (ScreenSize.X * 0.5f);
        var y = (ScreenSize.Y * 0.5f) - ((world.Y - Position.Y) * pixelsPerUnit);
        return new Vector2(x, y);
    }
}
