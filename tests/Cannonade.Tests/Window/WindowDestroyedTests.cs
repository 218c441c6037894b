/*
 * Starts the game on a virtual display, destroys its window from a second X connection, and checks
 * how the process ends. The test first waits for the trace to grow, which shows the game loop is
 * running, then asks xdotool for the window id and hands it to Xlib through the native imports.
 * After the exit it reads the evidence from the exit code, the error output and the files left in
 * the data folder. That one temporary folder holds the trace, the analytics and the save, and goes
 * when the test is disposed.
 */
namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Runtime.InteropServices;
using Cannonade.Tests.Hosting;

/// <summary>
/// The game's X window destroyed by another client (XDestroyWindow), rather than closed or its X
/// server stopped: the game ends as on a close, with its data saved, <c>session_end</c> written and
/// exit code 0, instead of Xlib's BadWindow ending it with exit code 1.
/// </summary>
[Collection(nameof(PointerOnOwnDisplay))]
public sealed class WindowDestroyedTests(OwnDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Applied separately to the wait for frames and the wait for exit, so a slow run can take up
    /// to twice this.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level01.json");

    private readonly string folder = AnsweredAdsConsent.WriteTo(Directory.CreateTempSubdirectory("cannonade-destroyed-").FullName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_destroyed_window_ends_the_game_as_a_close_does()
    {
        Display.Require();
        Xdotool.Require();

        var tracePath = Path.Combine(folder, "trace.jsonl");
        using var host = Process.Start(HostProcess.StartInfo(["--scene", Level, "--frames", "3600", "--trace", tracePath, "--data-dir", folder], environment: display.Environment))!;
        // Both pipes are drained from the start, since a host blocked on a full pipe would never
        // exit.
        var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            WaitForFrames(host, tracePath);
            // Single throws unless exactly one window matches, so the test cannot destroy the
            // wrong one.
            var window = Xdotool.Run(display, "search", "--pid", $"{host.Id}", "--name", "^Cannonade$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();

            DestroyWindow(display.Name, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

            Assert.True(host.WaitForExit(Timeout), "the host went on after its window was destroyed");
            var errors = await hostErrors;
            output.WriteLine(await hostOutput + errors);
            Assert.Equal(0, host.ExitCode);
            Assert.Contains("the game's window was destroyed; the game ended as on a close and saved its data", errors, StringComparison.Ordinal);
            var names = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            // The last line is checked, so an event written after session_end fails the test too.
            Assert.Contains("\"name\":\"session_end\"", names[^1], StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "saved-data.json")));
        }
        finally
        {
            // Reached with the host alive only when a step above failed; waiting after the kill
            // keeps it from writing into the folder while Dispose deletes it.
            if (!host.HasExited)
            {
                host.Kill();
                host.WaitForExit();
            }
        }
    }

    private static void WaitForFrames(Process host, string tracePath)
    {
        var watch = Stopwatch.StartNew();
        // Counting newlines leaves out a line still being written.
        while (!File.Exists(tracePath) || File.ReadAllText(tracePath).Count(character => character == '\n') < 10)
        {
            Assert.False(host.HasExited, "the host ended before it ran");
            Assert.True(watch.Elapsed < Timeout, "the host wrote no trace in time");
            Thread.Sleep(50);
        }
    }

    /// <summary>What another X client does to the window: its own connection, XDestroyWindow, a round trip so it is done.</summary>
    private static void DestroyWindow(string displayName, ulong window)
    {
        var display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, $"cannot open the X display {displayName}");
        try
        {
            _ = XDestroyWindow(display, (nuint)window);
            // Xlib buffers requests, so the destroy may not have left this process until XSync
            // flushes it and waits for the server; 0 keeps queued events.
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
