namespace Cannonade.Studio.Watching;

using System.Numerics;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// The warnings console over the bottom of the window (F4): the session's logged warnings and errors,
/// newest at the bottom, each wrapped to the width. With <c>--watch</c> it opens by itself when a new
/// one comes in, so a designer saving a file sees what the load found; F4 closes it until the next.
/// Lines are laid out only when a warning comes in or the width changes, so drawing allocates
/// nothing. Main thread only.
/// </summary>
internal sealed class WarningsConsole(IGraphCanvas canvas, LoadWarnings warnings, bool opensOnNewWarning)
{
    private const float TextSize = 16f;
    private const float Margin = 10f;
    private const float LineGap = 3f;
    private const int MaximumShownLines = 14;
    private const string Title = "Warnings (F4 closes)";

    private static readonly Color Backdrop = new(20, 24, 32, 235);
    private static readonly Color WarningText = new(255, 214, 102, 255);
    private static readonly Color ErrorText = new(255, 120, 120, 255);

    private readonly List<(string Text, bool IsError)> shown = [];
    private readonly List<string> wrapped = [];
    private int seen;
    private int laidOutCount = -1;
    private float laidOutWidth;

    /// <summary>Whether the console is drawn.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The lines the console shows since it was last drawn, top to bottom.</summary>
    public IReadOnlyList<(string Text, bool IsError)> ShownLines => shown;

    /// <summary>Opens or closes it (F4).</summary>
    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Reads F4 and notes new warnings: with opening on, a new one opens the console.</summary>
    public void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F4))
        {
            Toggle();
        }

        NoteNew(warnings.Count);
    }

    /// <summary>Notes that the total is now <paramref name="count"/>: opens the console if it grew and the console opens on new warnings.</summary>
    public void NoteNew(int count)
    {
        if (count > seen && opensOnNewWarning)
        {
            IsOpen = true;
        }

        seen = count;
    }

    /// <summary>Draws the console over the bottom of a screen of <paramref name="screenSize"/> virtual pixels, if open.</summary>
    public void Draw(Vector2 screenSize)
    {
        if (!IsOpen)
        {
            return;
        }

        var count = warnings.Count;
        if (count != laidOutCount || laidOutWidth != screenSize.X)
        {
            LayOut(screenSize.X - (2 * Margin));
            laidOutCount = count;
            laidOutWidth = screenSize.X;
        }

        var lineHeight = TextSize + LineGap;
        var height = (2 * Margin) + ((shown.Count + 1) * lineHeight);
        var top = screenSize.Y - height;
        canvas.FillRectangle(new BoxBounds(0f, top, (int)screenSize.X, (int)MathF.Ceiling(height)), Backdrop);
        canvas.Text(Title, new Vector2(Margin, top + Margin), TextSize, Color.White);
        for (var i = 0; i < shown.Count; i++)
        {
            var (text, isError) = shown[i];
            canvas.Text(text, new Vector2(Margin, top + Margin + ((i + 1) * lineHeight)), TextSize, isError ? ErrorText : WarningText);
        }
    }

    private void LayOut(float width)
    {
        shown.Clear();
        var (lines, _) = warnings.Read();
        if (lines.Count == 0)
        {
            shown.Add(("No warnings.", false));
            return;
        }

        // Newest last; when they do not all fit, the oldest lines go.
        foreach (var line in lines)
        {
            ReloadBanner.LayOut((line.IsError ? "error: " : "warning: ") + line.Message, width, text => canvas.TextWidth(text, TextSize), wrapped);
            foreach (var part in wrapped)
            {
                shown.Add((part, line.IsError));
            }
        }

        if (shown.Count > MaximumShownLines)
        {
            shown.RemoveRange(0, shown.Count - MaximumShownLines);
        }
    }
}
