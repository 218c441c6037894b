/*
 * Starts the game on its menu with a saved window size and place, then compares the geometry the X
 * server reports before, between and after two F11 presses. The test writes the saved data and
 * starts the host, and WaitForFrames holds it until the trace shows the game running.
 * PressF11Until then presses and polls, with Geometry as its measure. The host and each xdotool
 * call use the same injected display, so pointer, keys and window lookup meet on one X server. The
 * host must be ended before Dispose deletes the folder holding its trace and data.
 */
namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Globalization;
using Cannonade.Tests.Hosting;

/// <summary>
/// F11 in the running window, pressed as a player would (xdotool under Xvfb), turns it into a
/// borderless window over the whole screen, and F11 again brings back the size and place it had.
/// </summary>
[Collection(nameof(PointerOnOwnDisplay))]
public sealed class FullScreenTests(OwnDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Pasted as raw JSON into the saved data, and must agree with the tuple the test expects on
    /// opening. It differs from the full-screen geometry in all four values.
    /// </summary>
    private const string SavedWindow = """{"width": 900, "height": 500, "x": 100, "y": 50}""";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ChangeTimeout = TimeSpan.FromSeconds(15);
    private static readonly string Menu = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "menu.json");

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-full-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task F11_fills_the_screen_and_F11_again_restores_the_window()
    {
        Display.Require();
        Xdotool.Require();

        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saved-data.json"), $$"""
            {"format": 1, "levels": {}, "settings": {"adsConsentAnswered": true}, "window": {{SavedWindow}}}
            """);
        var tracePath = Path.Combine(folder, "trace.jsonl");
        using var host = Process.Start(HostProcess.StartInfo(["--scene", Menu, "--frames", "3600", "--trace", tracePath, "--data-dir", data], environment: display.Environment))!;
        // Both pipes are drained from the start, so a host that writes a lot cannot block on a
        // full one.
        var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            WaitForFrames(host, tracePath, hostErrors);
            // Single fails the test when no window, or more than one, bears exactly this name.
            var window = Xdotool.Run(display, "search", "--name", "^Cannonade$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();
            var screen = Xdotool.Run(display, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
            var opened = (900, 500, 100, 50);
            Assert.Equal(opened, Geometry(window));

            var full = PressF11Until(window, (screen[0], screen[1], 0, 0));
            Assert.Equal((screen[0], screen[1], 0, 0), full);

            Assert.Equal(opened, PressF11Until(window, opened));
        }
        finally
        {
            if (!host.HasExited)
            {
                host.Kill();
            }

            await host.WaitForExitAsync(TestContext.Current.CancellationToken);
            output.WriteLine(await hostOutput + await hostErrors);
        }
    }

    // Without a window manager the keyboard goes to the window under the pointer: point into it, then press F11.
    private (int Width, int Height, int X, int Y) PressF11Until(string window, (int Width, int Height, int X, int Y) wanted)
    {
        // Measured anew for each press because the window moves: at 900x500 from (100, 50) the
        // pointer goes to (300, 200), at full screen to (200, 150), inside the window both times.
        var (_, _, left, top) = Geometry(window);
        Xdotool.Run(display, "mousemove", $"{left + 200}", $"{top + 150}");
        // Held as a finger holds a key, across a few frames: the window reads keys once a frame.
        Xdotool.Run(display, "keydown", "F11");
        Thread.Sleep(150);
        Xdotool.Run(display, "keyup", "F11");
        var watch = Stopwatch.StartNew();
        var now = Geometry(window);
        // The change arrives some time after the key, so poll for it. On timeout the last geometry
        // is returned, and the caller's assertion then shows what the window really had.
        while (now != wanted && watch.Elapsed < ChangeTimeout)
        {
            Thread.Sleep(100);
            now = Geometry(window);
        }

        return now;
    }

    private (int Width, int Height, int X, int Y) Geometry(string window)
    {
        // The output is one KEY=value pair a line, such as WIDTH=900.
        var values = Xdotool.Run(display, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return (Number(values["WIDTH"]), Number(values["HEIGHT"]), Number(values["X"]), Number(values["Y"]));
    }

    private static void WaitForFrames(Process host, string tracePath, Task<string> hostErrors)
    {
        var watch = Stopwatch.StartNew();
        while (!File.Exists(tracePath) || CountLines(tracePath) < 10)
        {
            // Checked on each pass so that a crash fails at once with its error text; that read
            // completes only when the host closes its stream.
            if (host.HasExited)
            {
                Assert.Fail($"the host ended before it ran: {hostErrors.Result}");
            }

            Assert.True(watch.Elapsed < Timeout, $"the host wrote no trace in time");
            Thread.Sleep(50);
        }
    }

    private static int CountLines(string path)
    {
        // The host still has the trace open for writing, so the sharing flags must allow that.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Count(character => character == '\n');
    }

    private static int Number(string text) => int.Parse(text.Trim(), CultureInfo.InvariantCulture);
}
