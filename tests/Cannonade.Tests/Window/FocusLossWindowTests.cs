namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// The window losing focus in the middle of an aim, for real: xdotool presses on the play field and
/// drags, gives the X focus to the root window, moves over the pause panel's Menu and releases
/// there. The game pauses and ends the aim; the release presses nothing, and no ball flies.
/// </summary>
[Collection(nameof(DesktopPointer))]
public sealed class FocusLossWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-focus-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_release_after_the_focus_went_presses_no_button_under_it_and_fires_nothing()
    {
        var frames = DragLoseFocusAndReleaseOverMenu();

        Assert.DoesNotContain(frames, frame => Has(frame, "Menu") || Has(frame, "Shot Fired"));
        Assert.Contains(frames[^1].GetProperty("objects").EnumerateArray(), item => item.GetProperty("id").GetString() == "pausePanel" && item.GetProperty("active").GetBoolean());
    }

    /// <summary>Runs level 1 in the window through the drag, the focus loss and the release; the trace's frames up to 30 after the release.</summary>
    private List<JsonElement> DragLoseFocusAndReleaseOverMenu()
    {
        Display.Require();
        Xdotool.Require();
        var tracePath = Path.Combine(folder, "trace.jsonl");
        var start = HostProcess.StartInfo(["--scene", Path.Combine(Levels, "level01.json"), "--frames", "3000", "--trace", tracePath, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data"))]);
        using var host = Process.Start(start)!;
        var hostOutput = host.StandardOutput.ReadToEndAsync();
        var hostErrors = host.StandardError.ReadToEndAsync();
        try
        {
            var watch = Stopwatch.StartNew();
            List<JsonElement> WaitFor(Func<List<JsonElement>, bool> done, string what)
            {
                var frames = GrowingTrace.WholeLines(tracePath);
                while (!done(frames))
                {
                    Assert.False(host.HasExited, $"the host ended before {what}, after {frames.Count} frames: {hostErrors.Result}");
                    Assert.True(watch.Elapsed < Timeout, $"no {what} in time");
                    Thread.Sleep(50);
                    frames = GrowingTrace.WholeLines(tracePath);
                }

                return frames;
            }

            // Past the quiet spell after the load, in which a press does not count.
            WaitFor(frames => frames.Count >= 40, "first frames");
            // Xvfb has no window manager: the window sits at the top-left corner at the virtual screen's size, focused.
            Xdotool.Run("mousemove", "900", "200", "mousedown", "1");
            var pressed = GrowingTrace.WholeLines(tracePath).Count;
            WaitFor(frames => frames.Count >= pressed + 3, "frames of the press");
            // The preview follows the pointer's moves while the button is held.
            Xdotool.Run("mousemove", "880", "220");
            WaitFor(frames => frames.Any(AimShows), "aim");
            var root = Xdotool.Run("search", "--maxdepth", "0", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool.Run("windowfocus", root);
            WaitFor(frames => frames.Any(frame => Has(frame, "Pause")), "pause on the focus loss");
            Xdotool.Run("mousemove", "640", "460", "mouseup", "1");
            var released = GrowingTrace.WholeLines(tracePath).Count;
            return WaitFor(frames => frames.Count >= released + 30, "frames after the release");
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

    private static bool Has(JsonElement frame, string customEvent) =>
        frame.GetProperty("events").EnumerateArray().Any(item =>
            item.GetProperty("type").GetString() == "customEvent" && item.GetProperty("name").GetString() == customEvent);

    private static bool AimShows(JsonElement frame) =>
        frame.GetProperty("objects").EnumerateArray().Any(item =>
            item.GetProperty("template").GetString() == "trajectoryPoint" && item.GetProperty("renderer").ValueKind == JsonValueKind.True);
}
