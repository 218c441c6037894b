namespace Cannonade.Studio.Watching;

using System.Numerics;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// The red banner across the top of the window while a watched file does not load: the loader's
/// one-line error, wrapped to the screen's width (a long path broken where it must, an error past
/// <see cref="MaximumLines"/> lines cut with "..."), over the last good scene. The lines are laid out
/// once per error, so drawing it allocates nothing. Drawn on the window's canvas. Main thread only.
/// </summary>
internal sealed class ReloadBanner(IGraphCanvas canvas)
{
    /// <summary>The most lines the banner shows; an error longer than that is cut.</summary>
    public const int MaximumLines = 6;

    private const float TextSize = 18f;
    private const float Margin = 10f;
    private const float LineGap = 4f;
    private const string Cut = "...";

    /// <summary>The banner's fill: a red that white text reads well on, near opaque so the HUD under it does not show through the text.</summary>
    public static readonly Color Fill = new(176, 24, 32, 250);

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
        canvas.FillRectangle(new BoxBounds(0f, 0f, (int)screenSize.X, (int)MathF.Ceiling(height)), Fill);
        for (var i = 0; i < lines.Count; i++)
        {
            canvas.Text(lines[i], new Vector2(Margin, Margin + (i * (TextSize + LineGap))), TextSize, Color.White);
        }
    }

    private void LayOut(string problem, float width) => LayOut(problem, width, line => canvas.TextWidth(line, TextSize), lines);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with <paramref name="problem"/> broken into lines
    /// no wider than <paramref name="width"/> as <paramref name="measure"/> measures them: at spaces,
    /// and a word wider than a line (a long path) between characters. Past <see cref="MaximumLines"/>
    /// lines the last one kept ends in "..." and still fits.
    /// </summary>
    internal static void LayOut(string problem, float width, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        var line = string.Empty;
        foreach (var word in problem.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (measure(candidate) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                into.Add(line);
            }

            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                var fits = Fitting(line, width, measure);
                into.Add(line[..fits]);
                line = line[fits..];
            }
        }

        if (line.Length > 0)
        {
            into.Add(line);
        }

        if (into.Count > MaximumLines)
        {
            into.RemoveRange(MaximumLines, into.Count - MaximumLines);
            var last = into[^1];
            while (last.Length > 0 && measure(last + Cut) > width)
            {
                last = last[..^1];
            }

            into[^1] = last.TrimEnd() + Cut;
        }
    }

    // How many leading characters of the text fit the width: at least one, so every line makes progress.
    private static int Fitting(string text, float width, Func<string, float> measure)
    {
        var fits = 1;
        while (fits < text.Length && measure(text[..(fits + 1)]) <= width)
        {
            fits++;
        }

        return fits;
    }
}
