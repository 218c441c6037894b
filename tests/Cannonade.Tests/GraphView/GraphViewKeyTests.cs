namespace Cannonade.Tests.GraphView;

using System.Globalization;
using System.Numerics;
using Cannonade.Studio.GraphView;
using Cannonade.Tests.Durability;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// F2 pressed for real in a level's window (xdotool under Xvfb, held across frames as a finger
/// holds it) opens the live graph view, and F2 again closes it; each run ends on a signal and its
/// last frame, written as the screenshot, shows the view or the level alone. The waits are on the
/// trace's frames, never on time; each has a generous hang guard.
/// </summary>
[Collection(nameof(PointerOnOwnDisplay))]
public sealed class GraphViewKeyTests(OwnDisplay display, ITestOutputHelper output) : IDisposable
{
    private const int FramesAfterPress = 30;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan KeyHold = TimeSpan.FromMilliseconds(150);
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly string Level = Path.Combine(GraphFixture.Content, "scenes", "levels", "level01.json");

    private readonly string folder = AnsweredAdsConsent.WriteTo(Directory.CreateTempSubdirectory("cannonade-graph-view-key-").FullName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void F2_opens_the_view_and_F2_again_closes_it(int presses, bool open)
    {
        Display.Require();
        Xdotool.Require();
        var input = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(input, string.Empty);
        var trace = Path.Combine(folder, "trace.jsonl");
        var screenshot = Path.Combine(folder, "last.png");
        using var host = ChildHost.Start(["--scene", Level, "--frames", "1000000", "--size", "1280x720", "--input", input, "--trace", trace, "--screenshot", screenshot, "--data-dir", folder, "--no-feedback"], display.Environment);
        try
        {
            var frames = WaitForFrames(host, trace, 10);
            var window = Xdotool.Run(display, "search", "--name", "^Cannonade$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();
            for (var press = 0; press < presses; press++)
            {
                PressF2(window);
                frames = WaitForFrames(host, trace, frames + FramesAfterPress);
            }

            host.Signal("TERM");
            Assert.Equal(143, host.WaitForExit(HangGuard));
        }
        finally
        {
            output.WriteLine(host.Output);
        }

        var share = PanelShare(screenshot);
        output.WriteLine($"after {presses} presses, {share:P0} of the panel's place is the panel's colour");
        Assert.True(open ? share > 0.8 : share < 0.2, $"after {presses} presses of F2 the view should be {(open ? "open" : "closed")}; {share:P0} of its place is its colour");
    }

    // Without a window manager the keyboard goes to the window under the pointer: point into it first.
    private void PressF2(string window)
    {
        var place = Xdotool.Run(display, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1].Trim(), CultureInfo.InvariantCulture));
        Xdotool.Run(display, "mousemove", $"{place["X"] + 200}", $"{place["Y"] + 150}");
        Xdotool.Run(display, "keydown", "F2");
        Thread.Sleep(KeyHold);
        Xdotool.Run(display, "keyup", "F2");
    }

    // The panel's dark fill over the list column, below any row, where the level shows sky or ground.
    private static double PanelShare(string picture)
    {
        var image = PngImage.Read(picture);
        // Level 1's target stands right of the middle, so the view docks left.
        var panel = LiveGraphView.Panel(Screen, PanelSide.Left);
        var listRight = LiveGraphView.GraphArea(Screen, PanelSide.Left).X;
        var (dark, all) = (0, 0);
        for (var y = (int)(panel.Y + (panel.Height * 0.5f)); y < (int)panel.Bottom - 4; y += 2)
        {
            for (var x = (int)panel.X + 4; x < (int)listRight - 4; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                all++;
                dark += r < 50 && g < 50 && b < 60 ? 1 : 0;
            }
        }

        return dark / (double)all;
    }

    /// <summary>Waits until the trace holds at least <paramref name="count"/> whole frames, and returns how many it holds.</summary>
    private static int WaitForFrames(ChildHost host, string trace, int count)
    {
        var guard = DateTime.UtcNow + HangGuard;
        var lines = Lines(trace);
        while (lines < count)
        {
            Assert.True(DateTime.UtcNow < guard, $"the trace did not reach {count} frames within {HangGuard.TotalSeconds} s: {host.Output}");
            Thread.Sleep(50);
            lines = Lines(trace);
        }

        return lines;
    }

    private static int Lines(string trace)
    {
        if (!File.Exists(trace))
        {
            return 0;
        }

        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Count(character => character == '\n');
    }
}
