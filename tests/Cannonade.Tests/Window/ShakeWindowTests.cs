namespace Cannonade.Tests.Window;

using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// The shake after a heavy hit moves only the world: the ground still reaches every edge it touches,
/// and the HUD's title and shot icons stay where they are drawn without feedback. The scripted
/// three-star shot on the third level hits hard in frame 31 (a shake of 7 pixels at full strength).
/// </summary>
public sealed class ShakeWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level03.json");
    private static readonly string Solution = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level03-3star.jsonl");
    private static readonly (byte R, byte G, byte B) Ground = (0x5c, 0x9e, 0x48);
    private static readonly (byte R, byte G, byte B) HudText = (0x1d, 0x24, 0x33);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-shake-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // The last frame drawn, and which way the world is moved in it.
    [InlineData(32, "up and left")]
    [InlineData(33, "down and right")]
    [InlineData(35, "down and left")]
    public void During_a_shake_the_ground_keeps_the_edges_and_the_hud_stays_still(int frame, string moved)
    {
        Display.Require();

        var shaken = Run(frame, feedback: true);
        var still = Run(frame, feedback: false);

        // Eight rows up from the bottom edge (more than the shake's 7 pixels) and the side columns under the ground's top stay ground.
        for (var y = shaken.Height - 8; y < shaken.Height; y++)
        {
            var ground = Enumerable.Range(0, shaken.Width).Count(x => Near(shaken[x, y], Ground, 6));
            Assert.True(ground >= shaken.Width * 0.98, $"frame {frame}, world moved {moved}: only {ground} of {shaken.Width} pixels of row {y} are ground");
        }

        for (var y = shaken.Height - 110; y < shaken.Height; y++)
        {
            Assert.True(Near(shaken[0, y], Ground, 6) && Near(shaken[shaken.Width - 1, y], Ground, 6), $"frame {frame}, world moved {moved}: the side edges at y {y} are {shaken[0, y]} and {shaken[shaken.Width - 1, y]}, not ground");
        }

        // The title and the shot icons along the top: their dark pixels are the same ones as in the picture with no shake at all.
        var moves = 0;
        var dark = 0;
        for (var y = 10; y < 70; y++)
        {
            for (var x = 380; x < 1100; x++)
            {
                var inShaken = Near(shaken[x, y], HudText, 40) || Near(shaken[x, y], (0x2b, 0x2b, 0x33), 40);
                var inStill = Near(still[x, y], HudText, 40) || Near(still[x, y], (0x2b, 0x2b, 0x33), 40);
                dark += inStill ? 1 : 0;
                moves += inShaken != inStill ? 1 : 0;
            }
        }

        Assert.True(dark > 1000, $"frame {frame}: the HUD drew only {dark} dark pixels");
        Assert.True(moves <= dark / 50, $"frame {frame}, world moved {moved}: {moves} of the HUD's {dark} dark pixels moved with the shake");
    }

    private static bool Near((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) color, int tolerance) =>
        Math.Abs(pixel.R - color.R) <= tolerance && Math.Abs(pixel.G - color.G) <= tolerance && Math.Abs(pixel.B - color.B) <= tolerance;

    // Runs the level's solution to frame `last` and returns its picture; with feedback, the trace must show the shake still running then.
    private PngImage Run(int last, bool feedback)
    {
        var name = $"{last}-{feedback}";
        var screenshot = Path.Combine(folder, $"{name}.png");
        var trace = Path.Combine(folder, $"{name}.jsonl");
        string[] arguments = ["--scene", Level, "--frames", $"{last + 1}", "--input", Solution, "--trace", trace, "--screenshot", screenshot, "--draw-last", "10", "--data-dir", Path.Combine(folder, name)];
        var (exitCode, text) = HostProcess.Run(feedback ? arguments : [.. arguments, "--no-feedback"], Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        if (feedback)
        {
            // A shake lasts 18 frames.
            var shakes = File.ReadAllLines(trace)
                .Select(line => JsonDocument.Parse(line).RootElement)
                .Where(line => line.GetProperty("events").EnumerateArray().Any(e => e.GetProperty("type").GetString() == "feedback" && e.GetProperty("effect").GetString() == "shake"))
                .Select(line => line.GetProperty("frame").GetInt32());
            Assert.Contains(shakes, start => start <= last && last < start + 18);
        }

        return PngImage.Read(screenshot);
    }
}
