namespace Cannonade.Studio.Editing;

using System.Numerics;
using Cannonade.Studio.GraphView;

/// <summary>
/// Where the editor's panels stand on the virtual screen, in pixels: the palette down the left
/// below the HUD band, the inspector down the right, the help line and the status bar along the
/// bottom. The window draws them here and asks here what a press landed on.
/// </summary>
internal sealed class EditorLayout(Vector2 screen)
{
    /// <summary>The top of both panels: below the levels' 80-pixel HUD band.</summary>
    public const float Top = 88f;

    /// <summary>A palette button's height, and an inspector row's.</summary>
    public const float RowHeight = 24f;

    /// <summary>The height of the status bar and of the help line above it.</summary>
    public const float BarHeight = 26f;

    private const float Margin = 8f;
    private const float Gap = 3f;
    private const float PaletteWidth = 150f;
    private const float InspectorWidth = 340f;

    /// <summary>The screen's size.</summary>
    public Vector2 Screen { get; } = screen;

    /// <summary>The palette's <paramref name="index"/>th button.</summary>
    public BoxBounds PaletteButton(int index) => new(Margin, Top + RowHeight + (index * (RowHeight + Gap)), PaletteWidth, RowHeight);

    /// <summary>The palette with its title, for <paramref name="count"/> parts.</summary>
    public BoxBounds Palette(int count) => new(Margin - 4f, Top - 4f, PaletteWidth + 8f, RowHeight + (count * (RowHeight + Gap)) + 8f);

    /// <summary>The inspector's <paramref name="index"/>th row (row 0 is under its title).</summary>
    public BoxBounds InspectorRow(int index) => new(Screen.X - InspectorWidth - Margin, Top + RowHeight + (index * RowHeight), InspectorWidth, RowHeight);

    /// <summary>The inspector with its title, for <paramref name="count"/> rows.</summary>
    public BoxBounds Inspector(int count) => new(Screen.X - InspectorWidth - Margin - 4f, Top - 4f, InspectorWidth + 8f, RowHeight * (count + 1) + 8f);

    /// <summary>How many of <paramref name="count"/> inspector rows fit above the bars; the rest are scrolled to.</summary>
    public int InspectorRowsShown(int count) =>
        Math.Min(count, Math.Max(1, (int)((Screen.Y - (2f * BarHeight) - Top - RowHeight - 12f) / RowHeight)));

    /// <summary>The status bar along the bottom.</summary>
    public BoxBounds StatusBar => new(0f, Screen.Y - BarHeight, Screen.X, BarHeight);

    /// <summary>The help line above the status bar.</summary>
    public BoxBounds HelpLine => new(0f, Screen.Y - (2f * BarHeight), Screen.X, BarHeight);

    /// <summary>The palette button under <paramref name="point"/>, or -1.</summary>
    public int PaletteAt(Vector2 point, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Inside(PaletteButton(i), point))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The inspector row under <paramref name="point"/>, or -1.</summary>
    public int InspectorAt(Vector2 point, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Inside(InspectorRow(i), point))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether <paramref name="point"/> is on a panel or a bar, where the scene takes no press.</summary>
    public bool OnPanel(Vector2 point, int parts, int rows) =>
        Inside(Palette(parts), point) || (rows > 0 && Inside(Inspector(rows), point)) || point.Y >= Screen.Y - (2f * BarHeight);

    /// <summary>Whether <paramref name="point"/> is inside <paramref name="box"/>.</summary>
    public static bool Inside(BoxBounds box, Vector2 point) =>
        point.X >= box.X && point.X < box.X + box.Width && point.Y >= box.Y && point.Y < box.Y + box.Height;
}
