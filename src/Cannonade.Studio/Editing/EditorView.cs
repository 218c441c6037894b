namespace Cannonade.Studio.Editing;

using System.Numerics;
using Cannonade.Engine.Cameras;

/// <summary>
/// Where the editor looks, apart from the level's own camera: the centre and half height of the
/// view in world units, panned by a drag, zoomed about the pointer by the wheel (the point under
/// it stays under it), and framed round a box. <see cref="Apply"/> puts it on the scene's camera,
/// so picking, grips and drawing all map through the one camera; the file's camera is never written.
/// </summary>
internal sealed class EditorView
{
    /// <summary>The closest the view zooms: a unit across most of the screen's height.</summary>
    public const float SmallestHalfHeight = 0.5f;

    /// <summary>The farthest the view zooms out.</summary>
    public const float LargestHalfHeight = 200f;

    /// <summary>How much one notch of the wheel zooms in.</summary>
    public const float ZoomPerNotch = 1.2f;

    // Room left round a framed box, as a share of its size: clear of the bars along the bottom.
    private const float FrameMargin = 1.3f;

    /// <summary>Starts where <paramref name="camera"/> looks.</summary>
    public EditorView(OrthographicCamera camera)
    {
        Centre = new Vector2(camera.Position.X, camera.Position.Y);
        HalfHeight = camera.OrthographicSize;
        Home = (Centre, HalfHeight);
    }

    /// <summary>The centre of the view in world units.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>Half the view's height in world units.</summary>
    public float HalfHeight { get; private set; }

    /// <summary>The level's own view, which the editor opened on.</summary>
    public (Vector2 Centre, float HalfHeight) Home { get; }

    /// <summary>Puts the view on <paramref name="camera"/> (its depth is kept).</summary>
    public void Apply(OrthographicCamera camera)
    {
        camera.Position = new Vector3(Centre, camera.Position.Z);
        camera.OrthographicSize = HalfHeight;
    }

    /// <summary>Whether the view is the level's own, where what is worked out in the player's screen (the reach, the winning aims) lies over the scene.</summary>
    public bool IsHome => Centre == Home.Centre && HalfHeight == Home.HalfHeight;

    /// <summary>Puts the level's own view back on <paramref name="camera"/>, for what must see the scene as a player does.</summary>
    public void ApplyHome(OrthographicCamera camera)
    {
        camera.Position = new Vector3(Home.Centre, camera.Position.Z);
        camera.OrthographicSize = Home.HalfHeight;
    }

    /// <summary>Moves the view with a drag of <paramref name="pixels"/> on a screen of <paramref name="screenSize"/>: what was under the pointer stays under it.</summary>
    public void Pan(Vector2 pixels, Vector2 screenSize)
    {
        Centre -= new Vector2(pixels.X, -pixels.Y) * Units(1f, screenSize);
    }

    /// <summary>Zooms by <paramref name="notches"/> of the wheel (up zooms in) about <paramref name="pointer"/>, in pixels of a screen of <paramref name="screenSize"/>.</summary>
    public void ZoomAbout(Vector2 pointer, float notches, Vector2 screenSize)
    {
        var before = ToWorld(pointer, screenSize);
        HalfHeight = Math.Clamp(HalfHeight / MathF.Pow(ZoomPerNotch, notches), SmallestHalfHeight, LargestHalfHeight);
        Centre += before - ToWorld(pointer, screenSize);
    }

    /// <summary>Looks at all of <paramref name="box"/> on a screen of <paramref name="screenSize"/>, with a little room round it.</summary>
    public void Frame(WorldBox box, Vector2 screenSize)
    {
        var size = box.Maximum - box.Minimum;
        Centre = (box.Minimum + box.Maximum) / 2f;
        var halfHeight = MathF.Max(size.Y, size.X * screenSize.Y / screenSize.X) / 2f * FrameMargin;
        HalfHeight = Math.Clamp(halfHeight, SmallestHalfHeight, LargestHalfHeight);
    }

    /// <summary>Goes back to the level's own view.</summary>
    public void GoHome() => (Centre, HalfHeight) = Home;

    /// <summary><paramref name="pixels"/> of a screen of <paramref name="screenSize"/> in world units at this zoom: grips and snapping keep their size on screen.</summary>
    public float Units(float pixels, Vector2 screenSize) => pixels * 2f * HalfHeight / screenSize.Y;

    /// <summary>The world point under <paramref name="pixel"/> of a screen of <paramref name="screenSize"/> (origin top left, y down).</summary>
    public Vector2 ToWorld(Vector2 pixel, Vector2 screenSize)
    {
        return Centre + (new Vector2(pixel.X - (screenSize.X / 2f), (screenSize.Y / 2f) - pixel.Y) * Units(1f, screenSize));
    }
}
