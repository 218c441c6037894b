namespace Cannonade.Watching;

using System.Numerics;
using Cannonade.Window;
using Raylib_cs;

/// <summary>
/// The red banner across the top of the window while a watched file does not load: the loader's
/// one-line error, wrapped to the screen's width, over the last good scene. The lines are laid out
/// once per error, so drawing it allocates nothing. Needs the open window. Main thread only.
/// </summary>
internal sealed class ReloadBanner(TextDrawer text)
{
    /// <summary>The banner's fill: a red that white text reads well on.</summary>
    public static readonly Color Fill = new(176, 24, 32, 235);

    private const float TextSize = 18f;
    private const float Margin = 10f;
    private const float LineGap = 4f;
    private const int MaximumLines = 6;

    private readonly List<string> lines = [];
    private string? laidOut;
    private float laidOutWidth;

    /// <summary>Draws <paramref name="problem"/> at the top of a screen of <paramref name="screenSize"/> virtual pixels; nothing when it is null.</summary>
    public void Draw(string? problem, Vector2 screenSize)
    {
        if (problem is null)
        {
            return;
        }

        if (!ReferenceEquals(problem, laidOut) || laidOutWidth != screenSize.X)
        {
            LayOut(problem, screenSize.X - (2 * Margin));
            laidOut = problem;
            laidOutWidth = screenSize.X;
        }

        var height = (2 * Margin) + (lines.Count * (TextSize + LineGap)) - LineGap;
        Raylib.DrawRectangle(0, 0, (int)screenSize.X, (int)MathF.Ceiling(height), Fill);
        for (var i = 0; i < lines.Count; i++)
        {
            text.Draw(lines[i], new Vector2(Margin, Margin + (i * (TextSize + LineGap))), TextSize, Color.White);
        }
    }

    // Breaks at spaces; a word wider than the screen runs past its edge. Lines past the last are dropped.
    private void LayOut(string problem, float width)
    {
        lines.Clear();
        var words = problem.Split(' ');
        var line = string.Empty;
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (line.Length > 0 && text.Measure(candidate, TextSize).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        if (lines.Count > MaximumLines)
        {
            lines.RemoveRange(MaximumLines, lines.Count - MaximumLines);
            lines[^1] += " ...";
        }
    }
}
