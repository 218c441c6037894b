namespace Cannonade.Studio.GraphView;

using System.Numerics;

/// <summary>
/// How the live view shows a picture: where layout point (0, 0) lands on the screen and how many
/// screen pixels a layout pixel covers. Pans by screen pixels and zooms about a screen point, so the
/// layout point under it stays put. Main thread.
/// </summary>
internal sealed class GraphViewCamera
{
    /// <summary>The least zoom: a whole rules graph fits a panel.</summary>
    public const float MinimumZoom = 0.2f;

    /// <summary>The most zoom.</summary>
    public const float MaximumZoom = 2.5f;

    /// <summary>The zoom a large picture opens at: small enough to see a flow or two, large enough to read its titles.</summary>
    public const float OpeningZoom = 0.7f;

    /// <summary>The most a framed region is enlarged: the picture's own size, where its text reads best.</summary>
    public const float FramingZoom = 1f;

    /// <summary>Where layout point (0, 0) is on the screen.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Screen pixels per layout pixel.</summary>
    public float Zoom { get; private set; } = OpeningZoom;

    /// <summary>Shows a picture afresh: its top-left corner at <paramref name="topLeft"/>, at the opening zoom.</summary>
    public void Reset(Vector2 topLeft)
    {
        Origin = topLeft;
        Zoom = OpeningZoom;
    }

    /// <summary>
    /// Shows <paramref name="region"/> of a picture (layout pixels) in <paramref name="area"/> (screen
    /// pixels) afresh: as large as fits, but between the opening zoom and <see cref="FramingZoom"/>,
    /// its top-left corner at the area's. A region too large for the area at the opening zoom shows
    /// from its top-left.
    /// </summary>
    public void Frame(BoxBounds region, BoxBounds area)
    {
        var fits = MathF.Min(area.Width / MathF.Max(1f, region.Width), area.Height / MathF.Max(1f, region.Height));
        Zoom = Math.Clamp(fits, OpeningZoom, FramingZoom);
        Origin = new Vector2(area.X - (region.X * Zoom), area.Y - (region.Y * Zoom));
    }

    /// <summary>Moves the picture by <paramref name="delta"/> screen pixels.</summary>
    public void Pan(Vector2 delta) => Origin += delta;

    /// <summary>Scales the zoom by <paramref name="factor"/> (within the bounds), keeping the layout point under <paramref name="screenPoint"/> there.</summary>
    public void ZoomAbout(Vector2 screenPoint, float factor)
    {
        var zoom = Math.Clamp(Zoom * factor, MinimumZoom, MaximumZoom);
        var layoutPoint = (screenPoint - Origin) / Zoom;
        Zoom = zoom;
        Origin = screenPoint - (layoutPoint * zoom);
    }

    /// <summary>Where <paramref name="layoutPoint"/> is on the screen.</summary>
    public Vector2 ToScreen(Vector2 layoutPoint) => Origin + (layoutPoint * Zoom);
}
