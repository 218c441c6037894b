namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// The window losing focus in the middle of an aim, for real: xdotool presses on the play field and
/// drags, gives the X focus to the root window (the game pauses), moves over the pause panel's Menu,
/// releases there and gives the focus back. The release presses nothing: the level is still up under
/// its pause panel, and no ball flies. Each step waits for the trace to show the one before it took
/// effect (the press readies a ball, the focus loss raises Pause), so a loaded machine only slows it.
/// </summary>
[Collection(nameof(DesktopPointer))]
public sealed class FocusLossWindowTests(ITestOutputHelper output) : IDisposable
{
    // Bounds on waiting for the window, generous for a machine whose cores are all busy.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");

    // Frames the game runs on after the release, in which a click it made of the release would show.
    private const int FramesAfterRelease = 40;

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-focus-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_release_after_the_focus_went_presses_no_button_under_it_and_fires_nothing()
    {
        var frames = DragLoseFocusAndReleaseOverMenu();

        var leaks = frames.SelectMany(frame => Raised(frame).Where(name => name is "Menu" or "Shot Fired").Select(name => $"{name} at frame {frame.GetProperty("frame").GetInt32()}"));
        Assert.Empty(leaks);
        Assert.True(Active(frames[^1], "pausePanel"), "the pause panel is gone after the release");
        Assert.True(Active(frames[^1], "shotIcon3"), "the aim cut off by the focus loss spent a shot");
        Assert.Contains(frames, frame => Has(frame, "Aim Cancelled"));
    }

    /// <summary>Runs level 1 in the window through the drag, the focus loss, the release and the focus's return; the trace's frames from then on.</summary>
    private List<JsonElement> DragLoseFocusAndReleaseOverMenu()
    {
        Display.Require();
        Xdotool.Require();
        var tracePath = Path.Combine(folder, "trace.jsonl");
        var start = HostProcess.StartInfo(["--scene", Path.Combine(Levels, "level01.json"), "--frames", "100000", "--trace", tracePath, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data"))]);
        using var host = Process.Start(start)!;
        var hostOutput = host.StandardOutput.ReadToEndAsync();
        var hostErrors = host.StandardError.ReadToEndAsync();
        try
        {
            var watch = Stopwatch.StartNew();
            List<JsonElement> WaitFor(Func<List<JsonElement>, bool> done, string what)
            {
                while (true)
                {
                    var frames = GrowingTrace.WholeLines(tracePath);
                    if (done(frames))
                    {
                        return frames;
                    }

                    if (host.HasExited)
                    {
                        // Only then: reading what the host wrote waits for it to end.
                        Assert.Fail($"the host ended before {what}, after {frames.Count} frames: {hostErrors.Result}");
                    }

                    Assert.True(watch.Elapsed < Timeout, $"no {what} within {Timeout.TotalSeconds} s ({frames.Count} frames)");
                    Thread.Sleep(50);
                }
            }

            // Past the quiet spell after the load, in which a press does not count.
            WaitFor(frames => frames.Count >= 40, "first frames");
            // Xvfb has no window manager: the window sits at the top-left corner at the virtual screen's size, focused.
            var window = Xdotool.Run("getwindowfocus").Trim();
            Xdotool.Run("mousemove", "900", "200", "mousedown", "1");
            // The press landed once the cannon readies its ball; the drag then turns the aim.
            WaitFor(frames => frames.Count > 0 && frames[^1].GetProperty("objects").EnumerateArray().Any(item => item.GetProperty("template").GetString() == "ball"), "ball readied by the press");
            Xdotool.Run("mousemove", "880", "220");
            var dragged = WaitFor(frames => frames.Count > 0 && AimShows(frames[^1]), "aim").Count;
            WaitFor(frames => frames.Count >= dragged + 3, "frames of the drag");
            var root = Xdotool.Run("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool.Run("windowfocus", root);
            WaitFor(frames => frames.Any(frame => Has(frame, "Pause")), "pause on the focus loss");
            // Over the pause panel's Menu.
            Xdotool.Run("mousemove", "640", "460", "mouseup", "1");
            var released = GrowingTrace.WholeLines(tracePath).Count;
            WaitFor(frames => frames.Count >= released + 5, "frames after the release");
            Xdotool.Run("windowfocus", window);
            return WaitFor(frames => frames.Count >= released + FramesAfterRelease, "frames after the focus came back");
        }
        finally
        {
            if (!host.HasExited)
            {
                host.Kill();
            }

            host.WaitForExit();
            output.WriteLine(hostOutput.Result + hostErrors.Result);
        }
    }

    private static bool Has(JsonElement frame, string customEvent) => Raised(frame).Contains(customEvent);

    private static IEnumerable<string> Raised(JsonElement frame) =>
        frame.GetProperty("events").EnumerateArray()
            .Where(item => item.GetProperty("type").GetString() == "customEvent")
            .Select(item => item.GetProperty("name").GetString()!);

    private static bool Active(JsonElement frame, string id) =>
        frame.GetProperty("objects").EnumerateArray().Any(item => item.GetProperty("id").GetString() == id && item.GetProperty("active").GetBoolean());

    private static bool AimShows(JsonElement frame) =>
        frame.GetProperty("objects").EnumerateArray().Any(item =>
            item.GetProperty("template").GetString() == "trajectoryPoint" && item.GetProperty("renderer").ValueKind == JsonValueKind.True);
}
