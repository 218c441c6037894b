namespace Cannonade.Tests.Window;

using System.Diagnostics;

/// <summary>
/// An X server of their own for the tests that move the pointer or look windows up by name: Xvfb
/// on a free display number, started on first use and stopped with the collection. Without a
/// window manager every window opens at the top-left corner, so on the shared display another
/// test's window could lie over theirs; on this one they run beside the other tests, not after them.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private Process? server;
    private string? name;

    /// <summary>The display's name for DISPLAY (":N"); starts the server on first use. Skips without Xvfb, except in CI, which installs it (.ci/run).</summary>
    public string Name => name ??= Start();

    /// <summary>The environment that sends a child process to this display (and away from a Wayland one).</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null };

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
        }

        server.WaitForExit();
        server.Dispose();
    }

    private string Start()
    {
        RequireXvfb();
        // -displayfd: the server takes the first free display number and writes it, with a newline, once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }

        server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(StartTimeout), "Xvfb gave no display number in time");
        Assert.True(number.Result is { Length: > 0 }, $"Xvfb did not start: {(server.HasExited ? errors.Result : "no display number")}");
        return $":{number.Result.Trim()}";
    }

    private static void RequireXvfb()
    {
        var found = (System.Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(directory => File.Exists(Path.Combine(directory, "Xvfb")));
        if (found)
        {
            return;
        }

        Assert.False(System.Environment.GetEnvironmentVariable("CI") == "true", "CI must have Xvfb for the window's click and key tests: .ci/run installs it");
        Assert.Skip("Xvfb is not installed; install it (package xvfb) to check clicks and keys in the window");
    }
}
