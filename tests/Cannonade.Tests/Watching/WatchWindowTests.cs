namespace Cannonade.Tests.Watching;

using System.Text;
using System.Text.Json;
using Cannonade.Tests.Durability;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// Hot reload in the real window (under Xvfb in CI): a designer's edits to a running scene's graph
/// reach the game within a second or so, a broken edit shows its error in a red banner over the
/// last good scene, which keeps playing, and the fix reloads again. A scripted run steps 1/60 s a
/// frame, so the test waits on the trace, never on time; each wait has a generous hang guard.
/// </summary>
public sealed class WatchWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly WatchedLevel level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void Edits_reload_the_running_scene_and_a_broken_one_shows_a_banner_while_the_game_plays_on()
    {
        Display.Require();
        var data = AnsweredAdsConsent.WriteTo(Directory.CreateDirectory(Path.Combine(level.Folder, "data")).FullName);
        var input = Path.Combine(level.Folder, "idle.jsonl");
        File.WriteAllText(input, string.Empty);
        var trace = Path.Combine(level.Folder, "trace.jsonl");
        var screenshot = Path.Combine(level.Folder, "shot.png");
        using var host = ChildHost.Start(["--scene", level.ScenePath, "--watch", "--frames", "1000000", "--input", input, "--trace", trace, "--screenshot", screenshot, "--data-dir", data]);
        try
        {
            var hello = WaitFor(host, trace, 0, frame => Events(frame, "customEvent").Any(e => e.GetProperty("name").GetString() == "Hello"), "the first version's event");

            WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.GraphRaising("Goodbye"));
            var goodbye = WaitForReload(host, trace, hello, expectError: false);
            Assert.Contains("Goodbye", Events(Line(trace, goodbye), "customEvent").Select(e => e.GetProperty("name").GetString()));

            WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.BrokenGraph);
            var broken = WaitForReload(host, trace, goodbye, expectError: true);
            // The game plays on under the error: frames keep coming.
            WaitFor(host, trace, broken + 30, _ => true, "frames after the broken edit");

            WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.GraphRaising("Fixed"));
            var fixedAgain = WaitForReload(host, trace, broken, expectError: false);
            Assert.Contains("Fixed", Events(Line(trace, fixedAgain), "customEvent").Select(e => e.GetProperty("name").GetString()));

            // Broken once more, and the run ends there: its last frame shows the banner.
            WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.BrokenGraph);
            var last = WaitForReload(host, trace, fixedAgain, expectError: true);
            WaitFor(host, trace, last + 10, _ => true, "frames with the banner");
            host.Signal("TERM");
            Assert.Equal(143, host.WaitForExit(HangGuard));
        }
        finally
        {
            output.WriteLine(host.Output);
        }

        Assert.Contains("Cannot reload", host.Output, StringComparison.Ordinal);
        Assert.Contains("OnStartt", host.Output, StringComparison.Ordinal);
        var image = PngImage.Read(screenshot);
        foreach (var (x, y) in new[] { (4, 4), (image.Width / 2, 4), (image.Width - 4, 4) })
        {
            var (r, g, b, _) = image[x, y];
            Assert.True(r > 140 && g < 70 && b < 80, $"the top edge at ({x}, {y}) is ({r}, {g}, {b}), expected the banner's red");
        }
    }

    /// <summary>Waits for the first frame after <paramref name="after"/> with a reload event, checks whether it failed, and returns the frame.</summary>
    private static long WaitForReload(ChildHost host, string trace, long after, bool expectError)
    {
        var frame = WaitFor(host, trace, after + 1, line => Events(line, "reload").Any(), expectError ? "the reload that fails" : "the reload");
        var reload = Events(Line(trace, frame), "reload").Single();
        Assert.Equal(expectError, reload.GetProperty("error").ValueKind == JsonValueKind.String);
        return frame;
    }

    /// <summary>The number of the first frame from <paramref name="from"/> on that passes <paramref name="test"/>, once its line is in the trace.</summary>
    private static long WaitFor(ChildHost host, string trace, long from, Func<JsonElement, bool> test, string what)
    {
        var guard = DateTime.UtcNow + HangGuard;
        while (DateTime.UtcNow < guard)
        {
            foreach (var line in Lines(trace))
            {
                var frame = line.GetProperty("frame").GetInt64();
                if (frame >= from && test(line))
                {
                    return frame;
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"no {what} in the trace within {HangGuard.TotalSeconds} s: {host.Output}");
        return -1;
    }

    private static JsonElement Line(string trace, long frame) => Lines(trace).Single(line => line.GetProperty("frame").GetInt64() == frame);

    private static IEnumerable<JsonElement> Events(JsonElement line, string type) =>
        line.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("type").GetString() == type);

    // Only whole lines: the host may be writing the last one.
    private static List<JsonElement> Lines(string trace)
    {
        if (!File.Exists(trace))
        {
            return [];
        }

        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = reader.ReadToEnd();
        var whole = text[..(text.LastIndexOf('\n') + 1)];
        return [.. whole.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    }
}
