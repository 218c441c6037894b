namespace Cannonade.Tests.Levels;

using System.Globalization;
using Cannonade.Session;
using static Cannonade.Tests.Levels.LevelRun;

/// <summary>
/// Presses that must not leak: across a load, into a panel's next screen, across a pause or a focus
/// loss; and an aim the player cancels, which spends no shot.
/// </summary>
public sealed class InputLeakTests
{
    // Level 1's first-shot win; the complete panel is up from about frame 120.
    private static readonly string[] Win = ["""{"frame": 4, "x": 720, "y": 110, "down": true}""", """{"frame": 6, "up": true}"""];

    // The cannon sits at world (-8, 1): screen pixel (160, 540).
    private const int CannonX = 160;
    private const int CannonY = 540;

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
        var balls = trace.Lines.Where(line => line.GetProperty("frame").GetInt32() > 300)
            .SelectMany(line => line.GetProperty("objects").EnumerateArray().Select(o => (Frame: line.GetProperty("frame").GetInt32(), Template: o.GetProperty("template").GetString())))
            .Where(o => o.Template == "ball")
            .Select(o => o.Frame);
        Assert.True(!balls.Any(), $"a ball is made in the new level at frame {balls.FirstOrDefault()}");
    }

    /// <summary>
    /// An aim started at frame 10, then the game paused at frame 14 as the window does for Esc or a
    /// lost focus (the focus loss also ends the held press), the pointer moved over the pause panel's
    /// Menu and released there, then Resume clicked.
    /// </summary>
    [Theory]
    [InlineData("Esc", false)]
    [InlineData("focus loss", true)]
    public void A_pause_mid_aim_ends_the_aim_without_a_shot_and_its_release_presses_nothing(string what, bool focusLost)
    {
        string[] script =
        [
            Move(10, 900, 200, "\"down\": true"), Move(12, 880, 220),
            Move(16, 640, 460), """{"frame": 18, "up": true}""",
            .. Click(40, 640, 300), Move(60, 700, 250), Move(80, 900, 150),
        ];

        var trace = Run("level01.json", 120, script, beforeFrame: (session, frame) => PauseAt(session, frame, 14, focusLost));

        Assert.False(trace.ActiveAtEnd("pausePanel"), what);
        Assert.DoesNotContain(trace.Analytics, a => a.Name != "level_start");
        Assert.DoesNotContain(trace.CustomEvents, e => e.Name is "Shot Fired" or "Menu");
        Assert.False(AnyDotShows(trace, 100), $"{what}: the cannon still aims after the resume");
        Assert.Equal(2, trace.CopiesOf("cannon").Count());
        Assert.True(trace.ActiveAtEnd("shotIcon3"), $"{what}: the cancelled aim spent a shot");
    }

    [Fact]
    public void A_pause_mid_aim_leaves_a_fresh_cannon_whose_next_drag_fires_one_shot()
    {
        string[] script =
        [
            Move(10, 900, 200, "\"down\": true"), Move(12, 880, 220), """{"frame": 18, "up": true}""",
            .. Click(40, 640, 300), Move(60, 720, 110, "\"down\": true"), """{"frame": 62, "up": true}""",
        ];

        var trace = Run("level01.json", 240, script, beforeFrame: (session, frame) => PauseAt(session, frame, 14, focusLost: false));

        var fired = Assert.Single(trace.CustomEvents, e => e.Name == "Shot Fired");
        Assert.InRange(fired.Frame, 62, 63);
        Assert.Equal(1, trace.Single("level_complete").Parameters.GetProperty("shots_used").GetInt32());
    }

    [Theory]
    [InlineData(CannonX, CannonY, false)]
    [InlineData(CannonX + 20, CannonY - 20, false)]
    [InlineData(CannonX + 120, CannonY - 80, true)]
    public void Dragging_back_onto_the_cannon_cancels_the_aim_and_spends_no_shot(int releaseX, int releaseY, bool fires)
    {
        string[] script = [Move(10, 900, 200, "\"down\": true"), Move(14, 600, 400), Move(18, releaseX, releaseY), """{"frame": 20, "up": true}"""];

        var trace = Run("level01.json", 60, script);

        Assert.Equal(fires, trace.CustomEvents.Any(e => e.Name == "Shot Fired"));
        Assert.Equal(fires, !trace.ActiveAtEnd("shotIcon3"));
        Assert.Equal(fires ? 1 : 2, trace.CopiesOf("cannon").Count());
        Assert.Equal(fires ? 1 : 0, trace.Lines[^1].GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("template").GetString() == "ball"));
    }

    private static void PauseAt(GameSession session, long frame, long pauseFrame, bool focusLost)
    {
        if (frame == pauseFrame)
        {
            // What the window does: the pause event on the rules, and on a focus loss the held press cancelled.
            session.Graphs.RaiseCustomEvent(session.Scene.Find("rules")!, "Pause", []);
            if (focusLost)
            {
                session.Scene.Input.CancelPress();
            }
        }
    }

    private static bool AnyDotShows(Trace trace, int fromFrame) =>
        trace.Lines.Where(line => line.GetProperty("frame").GetInt32() >= fromFrame)
            .SelectMany(line => line.GetProperty("objects").EnumerateArray())
            .Any(o => o.GetProperty("template").GetString() == "trajectoryPoint" && o.GetProperty("renderer").GetBoolean());

    private static string Move(int frame, int x, int y, string extra = "") =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "x": {{x}}, "y": {{y}}{{(extra.Length > 0 ? ", " + extra : "")}}}""");
}
