namespace Cannonade.Tests.Window;

/// <summary>Whether window tests can run here.</summary>
internal static class Display
{
    /// <summary>Skips the test without a display, except in CI, where a missing display is a failure.</summary>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return;
        }

        Assert.False(
            Environment.GetEnvironmentVariable("CI") == "true",
            "CI must run the window test with a display: run the tests under xvfb-run (see .ci/run)");
        Assert.Skip("no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run to check the window");
    }
}
