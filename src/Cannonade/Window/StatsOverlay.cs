namespace Cannonade.Window;

using System.Globalization;
using System.Text.Unicode;
using Cannonade.Diagnostics;
using Raylib_cs;

/// <summary>
/// The frame-statistics overlay, toggled with F3 (off at start): frames per second, the frame's
/// milliseconds split into simulation, physics, graphs, drawing and present, and the managed heap
/// and resident memory, averaged over half a second. Drawn in window pixels over everything, with
/// Raylib's built-in font. The lines are formatted into fixed buffers when a new summary comes, so
/// drawing allocates nothing. Main thread only.
/// </summary>
internal sealed class StatsOverlay
{
    private const int LineCount = 4;
    private const int LineBytes = 128;
    private const int FontSize = 20;
    private const int LineHeight = 24;
    private const int Margin = 8;
    private const int Padding = 8;
    private const double BytesPerMegabyte = 1024.0 * 1024.0;

    private static readonly Color Panel = new(0, 0, 0, 190);
    private static readonly Color Text = new(120, 255, 140, 255);

    private readonly byte[][] lines = [new byte[LineBytes], new byte[LineBytes], new byte[LineBytes], new byte[LineBytes]];
    private int shownSummary = -1;
    private int panelWidth;

    /// <summary>Whether the overlay shows.</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// Shows or hides the overlay for each press of F3 since the last call. Reads Raylib's queue of
    /// pressed keys, which keeps a press released within the same frame (a quick tap), and empties it.
    /// Call once per frame on the main thread.
    /// </summary>
    public void ReadKeyboard()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F3)
            {
                Visible = !Visible;
            }
        }
    }

    /// <summary>Draws <paramref name="statistics"/>' latest summary in the window's top-left corner, when visible.</summary>
    public void Draw(FrameStatistics statistics)
    {
        if (!Visible)
        {
            return;
        }

        if (statistics.SummaryCount != shownSummary)
        {
            shownSummary = statistics.SummaryCount;
            Format(statistics.Summary);
        }

        Raylib.DrawRectangle(Margin, Margin, panelWidth + (2 * Padding), (LineCount * LineHeight) + (2 * Padding) - (LineHeight - FontSize), Panel);
        for (var i = 0; i < LineCount; i++)
        {
            DrawLine(lines[i], Margin + Padding, Margin + Padding + (i * LineHeight));
        }
    }

    private static unsafe void DrawLine(byte[] line, int x, int y)
    {
        fixed (byte* text = line)
        {
            Raylib.DrawText((sbyte*)text, x, y, FontSize, Text);
        }
    }

    private static unsafe int Measure(byte[] line)
    {
        fixed (byte* text = line)
        {
            return Raylib.MeasureText((sbyte*)text, FontSize);
        }
    }

    private void Format(in FrameSummary summary)
    {
        var times = summary.Average;
        var culture = CultureInfo.InvariantCulture;
        Write(0, Utf8.TryWrite(lines[0], culture, $"FPS {summary.FramesPerSecond:F0}   frame {times.TotalMilliseconds:F2} ms", out var written), written);
        Write(1, Utf8.TryWrite(lines[1], culture, $"simulation {times.SimulationMilliseconds:F2}  physics {times.PhysicsMilliseconds:F2}  graphs {times.GraphsMilliseconds:F2} ms", out written), written);
        Write(2, Utf8.TryWrite(lines[2], culture, $"drawing {times.DrawingMilliseconds:F2}  present {times.PresentMilliseconds:F2} ms", out written), written);
        Write(3, Utf8.TryWrite(lines[3], culture, $"heap {summary.Memory.HeapBytes / BytesPerMegabyte:F1} MB  resident {summary.Memory.ResidentBytes / BytesPerMegabyte:F1} MB", out written), written);
        panelWidth = 0;
        for (var i = 0; i < LineCount; i++)
        {
            panelWidth = Math.Max(panelWidth, Measure(lines[i]));
        }
    }

    /// <summary>Ends line <paramref name="index"/> after its text (Raylib reads up to a zero byte); a line too long for its buffer shows empty.</summary>
    private void Write(int index, bool fitted, int length)
    {
        var line = lines[index];
        line[fitted && length < line.Length ? length : 0] = 0;
    }
}
