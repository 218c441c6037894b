namespace Cannonade.Tests.Window;

using System.Diagnostics;

/// <summary>Sends pointer and key events to the X server as a player would, through the xdotool command.</summary>
internal static class Xdotool
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Runs xdotool on the desktop's display with <paramref name="arguments"/>, fails the test if it fails, and returns what it printed.</summary>
    public static string Run(params string[] arguments) => OnDisplay(null, arguments);

    /// <summary>Runs xdotool on <paramref name="display"/> with <paramref name="arguments"/>, fails the test if it fails, and returns what it printed.</summary>
    public static string Run(OwnDisplay display, params string[] arguments) => OnDisplay(display.Name, arguments);

    private static string OnDisplay(string? display, string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Timeout), $"xdotool {string.Join(' ', arguments)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors.Result}");
        return text.Result;
    }

    /// <summary>Skips without xdotool, except in CI, which installs it (.ci/run).</summary>
    public static void Require()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(directory => File.Exists(Path.Combine(directory, "xdotool")));
        if (found)
        {
            return;
        }

        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must have xdotool for the window's click and key tests: .ci/run installs it");
        Assert.Skip("xdotool is not installed; install it to check clicks and keys in the window");
    }
}
