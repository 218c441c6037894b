namespace Cannonade.Window;

using System.Numerics;

/// <summary>
/// How the fixed virtual screen sits in the window: scaled uniformly to fit, centred, with bars
/// on the sides that do not fit. Drawing and pointer mapping both use it, so a pointer on a
/// drawn pixel maps back to that pixel at any window size.
/// </summary>
/// <param name="Scale">Window pixels per virtual pixel.</param>
/// <param name="Offset">Window position of the virtual screen's top-left corner, in whole window pixels.</param>
/// <param name="VirtualSize">The virtual screen in virtual pixels.</param>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 VirtualSize)
{
    /// <summary>The virtual screen's size in window pixels.</summary>
    public Vector2 ScaledSize => VirtualSize * Scale;

    /// <summary>
    /// Fits <paramref name="virtualSize"/> into <paramref name="windowSize"/> (both in pixels). A
    /// window with no area (minimised) counts as one pixel wide and high, so the scale stays above 0.
    /// </summary>
    public static Letterbox Fit(Vector2 windowSize, Vector2 virtualSize)
    {
        var window = Vector2.Max(windowSize, Vector2.One);
        var scale = MathF.Min(window.X / virtualSize.X, window.Y / virtualSize.Y);
        // Whole-pixel offsets keep the picture's edges crisp; the mapping uses the same rounded value.
        var offset = new Vector2(MathF.Floor((window.X - (virtualSize.X * scale)) * 0.5f), MathF.Floor((window.Y - (virtualSize.Y * scale)) * 0.5f));
        return new Letterbox(scale, offset, virtualSize);
    }

    /// <summary>Maps a window position (pixels, origin top-left) to virtual pixels; positions on the bars land outside the virtual screen.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Maps a virtual position to window pixels.</summary>
    public Vector2 VirtualToWindow(Vector2 virtualPosition) => (virtualPosition * Scale) + Offset;
}
