namespace Cannonade.Tests.Levels;

using static Cannonade.Tests.Levels.LevelRun;

/// <summary>Presses that must not leak: across a load, into a panel's next screen, across a pause.</summary>
public sealed class InputLeakTests
{
    // Level 1's first-shot win; the complete panel is up from about frame 120.
    private static readonly string[] Win = ["""{"frame": 4, "x": 720, "y": 110, "down": true}""", """{"frame": 6, "up": true}"""];

    [Theory]
    [InlineData(800, 440, 2)] // Next
    [InlineData(640, 440, 1)] // Retry
    public void A_double_click_on_Next_or_Retry_starts_the_level_and_fires_nothing(int x, int y, int levelStarted)
    {
        var trace = Run("level01.json", 420, [.. Win, .. Click(300, x, y), .. Click(306, x, y)]);

        var start = Assert.Single(trace.Analytics, a => a.Name == "level_start" && a.Frame > 6);
        Assert.Equal(levelStarted, start.Parameters.GetProperty("level").GetInt32());
        Assert.InRange(start.Frame, 301, 305);
        Assert.DoesNotContain(trace.CustomEvents, e => e.Name == "Shot Fired" && e.Frame > 300);
    }
}
