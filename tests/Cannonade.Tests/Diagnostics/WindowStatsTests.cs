/*
 * Starts the built host as a child process and judges it from outside, by its exit code, its
 * output and the files it leaves. Two tests run the host twice on one input script and compare the
 * results byte by byte or pixel by pixel, so the second run is the yardstick for the first. The
 * third feeds it a scene that must fail. All files of a test live in one temporary folder, which
 * also serves the window runs as their data folder.
 */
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

    /// <summary>
    /// xUnit builds a new instance for each test, so fixed names such as shot.jsonl never meet
    /// another test's files.
    /// </summary>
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
        // Has to come before the window run, which gets this same folder as its --data-dir.
        AnsweredAdsConsent.WriteTo(folder);

        Run(["--frames", $"{Frames}", "--input", input, "--trace", windowTrace, "--stats", stats, "--data-dir", folder]);
        Run(["--headless", "--frames", $"{Frames}", "--input", input, "--trace", headlessTrace]);

        var (frames, _) = StatsRunTests.ReadStats(stats, Frames);
        // ReadStats accepts a time of zero in a frame, so the sum over the run is what shows that
        // drawing was timed at all.
        Assert.True(frames.Sum(line => line.GetProperty("drawingMs").GetDouble()) > 0, "the window's drawing takes time");
        Assert.True(frames.Sum(line => line.GetProperty("presentMs").GetDouble()) > 0, "showing the frames takes time");
        Assert.Equal(File.ReadAllBytes(headlessTrace), File.ReadAllBytes(windowTrace));
    }

    [Fact]
    public void A_lead_in_left_undrawn_ends_on_the_trace_and_the_picture_of_a_run_drawn_throughout()
    {
        Display.Require();
        // Hides the class's 30. Frames 0 to 74 run and the last five, 70 to 74, are drawn, so the
        // hit in frame 66 falls four frames before drawing starts.
        const int Frames = 75;
        const int Drawn = 5;
        // The shot knocks the target down in frame 66: its sparks fly through undrawn frames into the drawn ones.
        var input = Path.Combine(folder, "hit.jsonl");
        File.WriteAllLines(input, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);
        var scene = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level01.json");
        AnsweredAdsConsent.WriteTo(folder);
        string[] run = ["--scene", scene, "--frames", $"{Frames}", "--input", input, "--data-dir", folder];

        Run([.. run, "--screenshot", Path.Combine(folder, "drawn.png"), "--trace", Path.Combine(folder, "drawn.jsonl")]);
        Run([.. run, "--screenshot", Path.Combine(folder, "lead-in.png"), "--trace", Path.Combine(folder, "lead-in.jsonl"), "--draw-last", $"{Drawn}"]);

        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "drawn.jsonl")), File.ReadAllBytes(Path.Combine(folder, "lead-in.jsonl")));
        var (drawn, leadIn) = (PngImage.Read(Path.Combine(folder, "drawn.png")), PngImage.Read(Path.Combine(folder, "lead-in.png")));
        // The loop indexes both pictures by the first one's size, so the sizes must agree before
        // it starts.
        Assert.Equal((drawn.Width, drawn.Height), (leadIn.Width, leadIn.Height));
        var differing = 0;
        for (var y = 0; y < drawn.Height; y++)
        {
            for (var x = 0; x < drawn.Width; x++)
            {
                differing += drawn[x, y] == leadIn[x, y] ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_while_the_window_opens_is_one_content_error()
    {
        Display.Require();
        var scene = Path.Combine(folder, "broken.json");
        File.WriteAllText(scene, """{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "NoSuchComponent" } ] } ] }""");

        // Calls HostProcess directly because Run fails on any exit code but 0.
        var (code, output) = HostProcess.Run(["--scene", scene, "--frames", "5", "--data-dir", folder], HangGuard);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Content errors exit with 3, apart from the 2 that an unwritable stats file or an
        // unusable display gives.
        Assert.True(code == 3, $"exit {code}, expected 3: {output}");
        Assert.StartsWith($"error: {scene}: ", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, line => line.StartsWith("error: ", StringComparison.Ordinal));
        // .NET starts each stack trace line this way, so the worker's exception must reach the
        // user as a message only.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stops the test at a failed run, with the host's output in the message, before missing files
    /// can confuse the later checks.
    /// </summary>
    private static void Run(string[] arguments)
    {
        var (code, output) = HostProcess.Run(arguments, HangGuard);
        Assert.True(code == 0, $"the host exited with {code}: {output}");
    }
}
