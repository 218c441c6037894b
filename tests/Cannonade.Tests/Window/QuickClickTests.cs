namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>The desktop's real pointer: tests that move it run alone, so no other test's window lies over theirs.</summary>
[CollectionDefinition(nameof(DesktopPointer), DisableParallelization = true)]
public sealed class DesktopPointer;

/// <summary>
/// A click with no hold, sent by xdotool to the running window (no input script), counts although
/// its press and release both fall between two frames: on the play field the trace shows the press
/// in one frame (the cannon readies its ball) and the release in the next (the ball flies), and on a
/// menu button the button fires.
/// </summary>
[Collection(nameof(PointerOnOwnDisplay))]
public sealed class QuickClickTests(OwnDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-click-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_click_on_the_play_field_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        var frames = RunAndClick("level01.json", 400, 300, frames => frames.Any(frame => Ball(frame) is { Active: true }));

        var pressed = frames.FindIndex(frame => Ball(frame) is not null);
        Assert.True(pressed >= 0, "the click never pressed: no ball was readied");
        Assert.False(Ball(frames[pressed])!.Value.Active, $"frame {pressed}: the ball flew in the press's own frame");
        Assert.True(pressed + 1 < frames.Count, "the run ended on the press's frame");
        Assert.True(Ball(frames[pressed + 1])!.Value.Active, $"frame {pressed + 1}: the release did not follow in the next frame");
    }

    [Fact]
    public void A_click_on_a_menu_button_presses_it()
    {
        var frames = RunAndClick("menu.json", 640, 300, frames => frames.Any(IsPlay));

        Assert.Contains(frames, IsPlay);
    }

    private static bool IsPlay(JsonElement frame) =>
        frame.GetProperty("events").EnumerateArray().Any(item =>
            item.GetProperty("type").GetString() == "customEvent" && item.GetProperty("name").GetString() == "Play");

    /// <summary>The first ball's state in <paramref name="frame"/>, or null before the cannon made one.</summary>
    private static (bool Active, bool Shown)? Ball(JsonElement frame)
    {
        foreach (var item in frame.GetProperty("objects").EnumerateArray())
        {
            if (item.GetProperty("id").GetString() == "ball#1")
            {
                return (item.GetProperty("active").GetBoolean(), item.GetProperty("renderer").ValueKind == JsonValueKind.True);
            }
        }

        return null;
    }

    /// <summary>
    /// Runs <paramref name="scene"/> in the window with a trace, clicks at (x, y) in the window once it
    /// is running, waits until <paramref name="done"/> holds for the trace or the run ends, and
    /// returns the trace's frames.
    /// </summary>
    private List<JsonElement> RunAndClick(string scene, int x, int y, Func<List<JsonElement>, bool> done)
    {
        Display.Require();
        Xdotool.Require();

        var tracePath = Path.Combine(folder, "trace.jsonl");
        var start = HostProcess.StartInfo(["--scene", Path.Combine(Levels, scene), "--frames", "1200", "--trace", tracePath, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data"))], environment: display.Environment);
        using var host = Process.Start(start)!;
        var hostOutput = host.StandardOutput.ReadToEndAsync();
        var hostErrors = host.StandardError.ReadToEndAsync();
        try
        {
            var watch = Stopwatch.StartNew();
            while (GrowingTrace.WholeLines(tracePath).Count < 10)
            {
                if (host.HasExited)
                {
                    Assert.Fail($"the host ended before it ran: {hostErrors.Result}");
                }

                Assert.True(watch.Elapsed < Timeout, "the host wrote no trace in time");
                Thread.Sleep(50);
            }

            // Xvfb has no window manager, so the window opens at the screen's top-left corner, at the
            // virtual screen's own size; press and release go out back to back, well within one frame.
            Xdotool.Run(display, "mousemove", $"{x}", $"{y}", "click", "1");

            var frames = GrowingTrace.WholeLines(tracePath);
            while (!done(frames) && !host.HasExited && watch.Elapsed < Timeout)
            {
                Thread.Sleep(50);
                frames = GrowingTrace.WholeLines(tracePath);
            }

            return frames;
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
}
