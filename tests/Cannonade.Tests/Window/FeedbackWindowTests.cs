namespace Cannonade.Tests.Window;

using System.Numerics;
using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// The window draws the feedback of a scripted shot on the first level: a trail behind the ball in
/// flight and sparks where it knocks the target down; a machine without sound says so once and plays on.
/// Each picture is checked against the same frame with --no-feedback, so only the effects differ.
/// </summary>
public sealed class FeedbackWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string NoAudioLine = "no audio device: the game plays silently";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level01.json");

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-feedback-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_ball_in_flight_leaves_a_bright_trail_behind_it()
    {
        Display.Require();

        var (on, ball, text) = Run(40, feedback: true);
        var (off, _, _) = Run(40, feedback: false);

        // The ball flies right and up: its trail lies to its left, brighter than the sky there.
        var behind = 0;
        for (var dx = 14; dx <= 40; dx += 2)
        {
            var (r, _, _, _) = on[(int)ball.X - dx, (int)ball.Y + (dx / 6)];
            var (skyR, _, _, _) = off[(int)ball.X - dx, (int)ball.Y + (dx / 6)];
            behind += r >= skyR + 12 ? 1 : 0;
        }

        Assert.True(behind >= 5, $"only {behind} of 14 pixels behind the ball at {ball} are brighter than the sky; {text}");
    }

    [Fact]
    public void Sparks_fly_in_the_frames_after_the_hit_and_a_machine_without_sound_says_so_once()
    {
        Display.Require();

        // The ball knocks the target down in frame 66 (see FeedbackTraceTests' hit).
        var (on, target, text) = Run(70, feedback: true, follow: "target");
        var (off, _, _) = Run(70, feedback: false, follow: "target");

        var sparks = 0;
        for (var y = (int)target.Y - 90; y <= target.Y + 60; y++)
        {
            for (var x = (int)target.X - 90; x <= target.X + 90; x++)
            {
                var (r, g, b, _) = on[x, y];
                var (r0, g0, b0, _) = off[x, y];
                sparks += Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60 ? 1 : 0;
            }
        }

        Assert.True(sparks >= 40, $"only {sparks} pixels around the target at {target} show sparks");
        var lines = text.Split('\n').Count(line => line.Contains(NoAudioLine, StringComparison.Ordinal));
        Assert.True(Directory.Exists("/dev/snd") ? lines <= 1 : lines == 1, $"expected the no-audio line at most once (once without /dev/snd), found {lines}: {text}");
        Assert.DoesNotContain("error", text, StringComparison.OrdinalIgnoreCase);
    }

    // Runs the level for `frames` frames with the shot of FeedbackTraceTests, returns the last picture and where `follow` was drawn.
    private (PngImage Image, Vector2 At, string Output) Run(int frames, bool feedback, string follow = "ball")
    {
        var name = $"{frames}-{feedback}";
        var input = Path.Combine(folder, "hit.jsonl");
        File.WriteAllLines(input, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);
        var screenshot = Path.Combine(folder, $"{name}.png");
        var trace = Path.Combine(folder, $"{name}.jsonl");
        string[] arguments = ["--scene", Level, "--frames", $"{frames}", "--input", input, "--trace", trace, "--screenshot", screenshot, "--draw-last", "10", "--data-dir", Path.Combine(folder, name)];
        var (exitCode, text) = HostProcess.Run(feedback ? arguments : [.. arguments, "--no-feedback"], Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");

        var last = JsonDocument.Parse(File.ReadAllLines(trace)[^1]).RootElement;
        var position = last.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("template").GetString() == follow || o.GetProperty("id").GetString() == follow)
            .GetProperty("position");
        // The level's camera: 6 units half-height over 720 pixels, centred on (0, 4).
        var at = new Vector2(640f + (position[0].GetSingle() * 60f), 360f - ((position[1].GetSingle() - 4f) * 60f));
        return (PngImage.Read(screenshot), at, text);
    }
}
