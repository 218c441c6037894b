namespace Cannonade.Tests.Diagnostics;

using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// --stats in the window, whose session is built on a worker while the window opens: the frames are
/// timed with their drawing and present, the scripted run's trace equals the headless one, and a
/// scene that cannot be built is still one content error. Needs a display (CI runs under Xvfb).
/// </summary>
public sealed class WindowStatsTests : IDisposable
{
    private const int Frames = 30;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-window-stats-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_window_run_writes_its_frame_times_with_drawing_and_the_headless_trace()
    {
        Display.Require();
        var input = Path.Combine(folder, "shot.jsonl");
        File.WriteAllLines(input, ["""{"frame": 5, "x": 900, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);
        var stats = Path.Combine(folder, "stats.jsonl");
        var windowTrace = Path.Combine(folder, "window.jsonl");
        var headlessTrace = Path.Combine(folder, "headless.jsonl");
        AnsweredAdsConsent.WriteTo(folder);

        Run(["--frames", $"{Frames}", "--input", input, "--trace", windowTrace, "--stats", stats, "--data-dir", folder]);
        Run(["--headless", "--frames", $"{Frames}", "--input", input, "--trace", headlessTrace]);

        var (frames, _) = StatsRunTests.ReadStats(stats, Frames);
        Assert.True(frames.Sum(line => line.GetProperty("drawingMs").GetDouble()) > 0, "the window's drawing takes time");
        Assert.True(frames.Sum(line => line.GetProperty("presentMs").GetDouble()) > 0, "showing the frames takes time");
        Assert.Equal(File.ReadAllBytes(headlessTrace), File.ReadAllBytes(windowTrace));
    }

    [Fact]
    public void A_scene_that_cannot_be_built_while_the_window_opens_is_one_content_error()
    {
        Display.Require();
        var scene = Path.Combine(folder, "broken.json");
        File.WriteAllText(scene, """{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "NoSuchComponent" } ] } ] }""");

        var (code, output) = HostProcess.Run(["--scene", scene, "--frames", "5", "--data-dir", folder], HangGuard);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 3, $"exit {code}, expected 3: {output}");
        Assert.StartsWith($"error: {scene}: ", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, line => line.StartsWith("error: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    private static void Run(string[] arguments)
    {
        var (code, output) = HostProcess.Run(arguments, HangGuard);
        Assert.True(code == 0, $"the host exited with {code}: {output}");
    }
}
