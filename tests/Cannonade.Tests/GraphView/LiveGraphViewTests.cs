namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Studio.GraphView;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// The live graph view in a real window (under Xvfb in CI), opened with --graph-view on a scripted
/// shot: the picture shows the view with the shot's event lit, and the run's trace is the one a run
/// without the view writes.
/// </summary>
public sealed class LiveGraphViewTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 14;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly string folder = AnsweredAdsConsent.WriteTo(Directory.CreateTempSubdirectory("cannonade-graph-view-").FullName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_view_shows_the_rules_with_the_fired_event_lit_and_leaves_the_trace_as_it_was()
    {
        Display.Require();
        var input = Path.Combine(folder, "shot.jsonl");
        // Aim and fire: the new ball raises "Shot Fired" on the rules a frame later.
        File.WriteAllLines(input, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);

        var idle = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(idle, string.Empty);

        var withView = Run(input, "with.jsonl", "with.png", ["--graph-view", "rules"]);
        var without = Run(input, "without.jsonl", "without.png", []);
        var noShot = Run(idle, "idle-trace.jsonl", "idle.png", ["--graph-view", "rules"]);

        Assert.Equal(File.ReadAllText(without.Trace), File.ReadAllText(withView.Trace));
        Assert.Contains("\"name\":\"Shot Fired\"", File.ReadAllText(withView.Trace), StringComparison.Ordinal);
        // Level 1's target stands right of the middle, so the view docks left.
        var area = LiveGraphView.GraphArea(Screen, PanelSide.Left);
        var (afterShot, beforeAny, viewClosed) = (GlowPixels(withView.Picture, area), GlowPixels(noShot.Picture, area), GlowPixels(without.Picture, area));
        output.WriteLine($"glow pixels: {afterShot} after the shot, {beforeAny} with no shot, {viewClosed} with the view closed");
        Assert.Equal(0, viewClosed);
        Assert.True(afterShot > beforeAny + 100, $"the shot lit {afterShot - beforeAny} more pixels of glow");
    }

    private (string Trace, string Picture) Run(string input, string trace, string picture, string[] extra)
    {
        var tracePath = Path.Combine(folder, trace);
        var picturePath = Path.Combine(folder, picture);
        var scene = Path.Combine(GraphFixture.Content, "scenes", "levels", "level01.json");
        var (exitCode, text) = HostProcess.Run(
            ["--scene", scene, "--frames", $"{Frames}", "--size", "1280x720", "--input", input, "--trace", tracePath, "--screenshot", picturePath, "--data-dir", folder, "--no-feedback", .. extra],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        return (tracePath, picturePath);
    }

    // Pixels of the glow's yellow, which nothing else in the level or the view is drawn in.
    private static int GlowPixels(string picture, BoxBounds area)
    {
        var image = PngImage.Read(picture);
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        {
            for (var x = (int)area.X; x < (int)area.Right; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 200 && g > 170 && b < 150 && r - b > 100)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
