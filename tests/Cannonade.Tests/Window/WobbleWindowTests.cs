namespace Cannonade.Tests.Window;

using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// A knock that leaves the target standing, as the window draws it. On the Glass wall a low shot
/// breaks the glass and rolls on into the target's left side: too light to down it, the knock turns
/// it right about its far bottom edge, it rocks back past upright to the left and settles upright,
/// never down. Without the knock's turn the blow alone tilts it about half as far and it never rocks
/// back. Each row draws a few frames at the end of the scripted run and reads the lean of the
/// target's red body.
/// </summary>
public sealed class WobbleWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "quarry05.json");
    private static readonly (byte R, byte G, byte B) TargetRed = (0xd9, 0x3a, 0x3a);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-wobble-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // The last frame drawn, and the least lean of the target's top over its bottom then, in pixels: right
    // is positive, 0 is upright. The trace has it turned 9.3 degrees right at frame 162 and 4.4 left at 204.
    [InlineData(162, 7)]
    [InlineData(204, -3)]
    [InlineData(300, 0)]
    public void A_knocked_target_rocks_about_its_edge_and_back_and_settles_upright(int frame, int lean)
    {
        Display.Require();

        var (picture, downed) = Run(frame);
        var pixels = Lean(picture);

        Assert.False(downed, $"frame {frame}: the knock downed the target");
        if (lean == 0)
        {
            Assert.True(Math.Abs(pixels) <= 1, $"frame {frame}: the target still leans {pixels:0.#} px");
        }
        else
        {
            Assert.True(pixels * Math.Sign(lean) >= Math.Abs(lean), $"frame {frame}: the target leans {pixels:0.#} px, not {Math.Abs(lean)} px or more to the {(lean > 0 ? "right" : "left")}");
        }
    }

    // How far the middle of the target's top rows lies right of the middle of its bottom rows, in pixels.
    private static double Lean(PngImage picture)
    {
        var rows = new List<(int Y, double Middle)>();
        for (var y = 300; y < 660; y++)
        {
            var red = Enumerable.Range(640, 360).Where(x => Near(picture[x, y], TargetRed, 30)).ToList();
            if (red.Count >= 8)
            {
                rows.Add((y, (red[0] + red[^1]) / 2.0));
            }
        }

        Assert.True(rows.Count >= 50, $"the target's red body shows in only {rows.Count} rows");
        // Rows a little inside each end: the very ends are cut by the turn into slanted corners.
        return rows.Skip(6).Take(8).Average(row => row.Middle) - rows.SkipLast(6).TakeLast(8).Average(row => row.Middle);
    }

    private static bool Near((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) color, int tolerance) =>
        Math.Abs(pixel.R - color.R) <= tolerance && Math.Abs(pixel.G - color.G) <= tolerance && Math.Abs(pixel.B - color.B) <= tolerance;

    // Runs the weak shot to frame `last`, drawing only its last frames; the picture, and whether the target went down.
    private (PngImage Picture, bool Downed) Run(int last)
    {
        var input = Path.Combine(folder, "shot.jsonl");
        File.WriteAllLines(input, ["""{"frame": 4, "x": 800, "y": 450, "down": true}""", """{"frame": 6, "up": true}"""]);
        var screenshot = Path.Combine(folder, $"{last}.png");
        var trace = Path.Combine(folder, $"{last}.jsonl");
        var (exitCode, text) = HostProcess.Run(
            ["--scene", Level, "--frames", $"{last + 1}", "--input", input, "--trace", trace, "--screenshot", screenshot, "--draw-last", "10", "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, $"data{last}"))],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        var downed = File.ReadLines(trace)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Any(line => line.GetProperty("events").EnumerateArray().Any(e => e.GetProperty("type").GetString() == "customEvent" && e.GetProperty("name").GetString() == "Target Down"));
        return (PngImage.Read(screenshot), downed);
    }
}
