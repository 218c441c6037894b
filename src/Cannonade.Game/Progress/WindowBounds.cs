namespace Cannonade.Game.Progress;

/// <summary>
/// The desktop window's size and place, kept between runs so the game opens where the player left
/// it: the saved file's "window" object. Sizes are the window's inner area in screen pixels; the
/// place is its top-left corner on the desktop, or null where the desktop chooses.
/// </summary>
public sealed record WindowBounds
{
    /// <summary>The narrowest and lowest window kept, in pixels; a smaller one in the file is refused.</summary>
    public const int MinimumSize = 160;

    /// <summary>The widest and highest window kept, in pixels.</summary>
    public const int MaximumSize = 16384;

    /// <summary>How far from the desktop's origin a corner may be kept, in pixels either way.</summary>
    public const int MaximumOffset = 65536;

    /// <summary>What a first run opens with: 1280 x 720, placed by the desktop.</summary>
    public static WindowBounds Default { get; } = new();

    /// <summary>Width in pixels, <see cref="MinimumSize"/> to <see cref="MaximumSize"/>.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Height in pixels, <see cref="MinimumSize"/> to <see cref="MaximumSize"/>.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The left edge on the desktop in pixels, or null (with <see cref="Y"/>) for the desktop's choice.</summary>
    public int? X { get; init; }

    /// <summary>The top edge on the desktop in pixels, or null (with <see cref="X"/>) for the desktop's choice.</summary>
    public int? Y { get; init; }
}
