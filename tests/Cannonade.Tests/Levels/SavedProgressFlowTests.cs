/*
 * Drives whole headless runs of levels, the menu and the level select against one data folder, and
 * checks what a later run makes of what an earlier one saved. A test typically plays a scene with
 * scripted input, then reads saved-data.json or starts another scene on the same folder and asks
 * its trace which objects are active at the end. The order of runs within a test matters, because
 * the folder is their only link.
 */
namespace Cannonade.Tests.Levels;

using System.Text.Json;
using static Cannonade.Tests.Levels.LevelRun;

/// <summary>Progress and settings written by the graphs, kept in a data folder and read back by the next run.</summary>
public sealed class SavedProgressFlowTests : IDisposable
{
    /// <summary>
    /// Presses at frame 5 and releases at frame 7, a single shot that the tests below expect to
    /// earn three stars.
    /// </summary>
    private static readonly string[] FirstShotWin = ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""];

    /// <summary>
    /// xUnit builds a new instance for each test case, inline rows included, so every case starts
    /// from an empty folder and only the runs inside it share progress.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("cannonade-progress-").FullName;

    [Fact]
    public void A_win_is_kept_and_unlocks_the_next_level_in_the_select_of_a_later_run()
    {
        Run("level01.json", 120, FirstShotWin, dataDirectory: data);

        var level = SavedLevels().GetProperty("1");
        Assert.Equal((3, true), (level.GetProperty("bestStars").GetInt32(), level.GetProperty("passed").GetBoolean()));
        var select = Run("select.json", 5, [], dataDirectory: data);
        Assert.True(select.ActiveAtEnd("level2"));
        Assert.False(select.ActiveAtEnd("level2Locked"));
        Assert.True(select.ActiveAtEnd("level1Star3"));
        // Level 2 is open but not passed, so level 3 must stay locked: one win opens one level.
        Assert.True(select.ActiveAtEnd("level3Locked"));
    }

    [Fact]
    public void A_passed_level_shows_open_with_its_stars_even_when_the_one_before_is_not_passed()
    {
        // Saved by a run that started at level 10 (--scene): its stars show on an open button, never on "locked".
        // Drawbridge (drawbridge.json) is level 10 of the catalogue.
        Run("drawbridge.json", 400, File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "drawbridge-3star.jsonl")), dataDirectory: data);

        var select = Run("select.json", 5, [], dataDirectory: data);
        Assert.True(select.ActiveAtEnd("level10"));
        Assert.False(select.ActiveAtEnd("level10Locked"));
        Assert.True(select.ActiveAtEnd("level10Star3"));
        // Passing level 10 must not open the unpassed levels before it.
        Assert.True(select.ActiveAtEnd("level9Locked"));
    }

    [Fact]
    public void A_worse_retry_keeps_the_best_stars()
    {
        Run("level01.json", 120, FirstShotWin, dataDirectory: data);
        // The same winning shot comes only at frame 300, after the misses, so this win is worth
        // fewer stars and would lower the saved 3 if the save simply took the latest result.
        Run("level01.json", 500, [.. Miss(10), """{"frame": 300, "x": 880, "y": 120, "down": true}""", """{"frame": 302, "up": true}"""], dataDirectory: data);

        Assert.Equal(3, SavedLevels().GetProperty("1").GetProperty("bestStars").GetInt32());
    }

    [Fact]
    public void A_save_from_before_scores_keeps_its_stars_and_gains_a_best_score_from_a_worse_scored_win()
    {
        // Three stars earned by shot counts, saved before levels kept a score: the same save with no best score.
        Run("level01.json", 120, FirstShotWin, dataDirectory: data);
        var saved = Path.Combine(data, "saved-data.json");
        // The pattern takes the comma before the property too, so the rest stays valid JSON:
        // {"bestStars": 3, "bestScore": 50} becomes {"bestStars": 3}. A bestScore written first in
        // its object would not match, and the next assertion would catch that.
        var old = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(saved), @",\s*""bestScore"":\s*\d+", string.Empty);
        Assert.DoesNotContain("bestScore", old, StringComparison.Ordinal);
        File.WriteAllText(saved, old);

        var win = Run("level01.json", 1300, File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level01.jsonl")), dataDirectory: data).Single("level_complete").Parameters;

        Assert.Equal(1, win.GetProperty("stars").GetInt32());
        var level = SavedLevels().GetProperty("1");
        // The two bests are kept independently: the stars stay at 3 from the older save while the
        // score comes from this one-star win.
        Assert.Equal((3, win.GetProperty("score").GetInt32()), (level.GetProperty("bestStars").GetInt32(), level.GetProperty("bestScore").GetInt32()));
        Assert.True(Run("select.json", 5, [], dataDirectory: data).ActiveAtEnd("level1Star3"));
    }

    [Fact]
    public void Without_progress_play_starts_level_one_and_once_it_is_passed_starts_level_two()
    {
        // This run ends at frame 20 without a win, so it leaves level 1 unpassed for the runs that
        // follow.
        Assert.Equal(1, Run("menu.json", 20, Click(5, 640, 300), dataDirectory: data).Single("level_start").Parameters.GetProperty("level").GetInt32());

        Run("level01.json", 120, FirstShotWin, dataDirectory: data);
        var trace = Run("menu.json", 20, Click(5, 640, 300), dataDirectory: data);
        Assert.Equal(2, trace.Single("level_start").Parameters.GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_setting_toggled_in_the_menu_is_saved_and_reported()
    {
        // The first click opens the settings and the other three hit the same switch. Starting
        // from on, an odd number of toggles ends at off, which is the value the save must hold.
        var trace = Run("menu.json", 40, [.. Click(5, 640, 460), .. Click(12, 580, 330), .. Click(20, 580, 330), .. Click(28, 580, 330)], dataDirectory: data);

        var changes = trace.Analytics.Where(a => a.Name == "settings_changed").Select(a => (a.Parameters.GetProperty("setting").GetString(), a.Parameters.GetProperty("value").GetBoolean()));
        Assert.Equal([("sound", false), ("sound", true), ("sound", false)], changes);
        Assert.False(Saved().GetProperty("settings").GetProperty("sound").GetBoolean());
    }

    [Theory]
    [InlineData(490, "sound")]
    [InlineData(740, "music")]
    public void The_pause_panel_switches_sound_and_music_and_shows_their_values_only_while_paused(int switchX, string setting)
    {
        var paused = Run("level01.json", 40, [.. Click(20, 1210, 40), .. Click(30, switchX, 540)], dataDirectory: data);

        Assert.Equal([(setting, false)], paused.Analytics.Where(a => a.Name == "settings_changed").Select(a => (a.Parameters.GetProperty("setting").GetString(), a.Parameters.GetProperty("value").GetBoolean())));
        var settings = Saved().GetProperty("settings");
        Assert.False(settings.GetProperty(setting).GetBoolean());
        // Guards against one switch moving both settings: in the music row sound must still be
        // true, in the sound row it must be false.
        Assert.Equal(setting == "music", settings.GetProperty("sound").GetBoolean());
        Assert.True(paused.ActiveAtEnd("pauseSoundValue"));
        Assert.True(paused.ActiveAtEnd("pauseMusicValue"));

        // The second click now lands on resume instead of a switch, so the panel and both value
        // labels must be gone by the end.
        var resumed = Run("level01.json", 40, [.. Click(20, 1210, 40), .. Click(30, 640, 300)], dataDirectory: data);
        Assert.False(resumed.ActiveAtEnd("pausePanel"));
        Assert.False(resumed.ActiveAtEnd("pauseSoundValue"));
        Assert.False(resumed.ActiveAtEnd("pauseMusicValue"));
    }

    [Theory]
    [InlineData(560, true)]
    [InlineData(720, false)]
    public void Reset_progress_asks_first(int answerX, bool reset)
    {
        // A win is saved first, otherwise the levels would be empty whichever answer is clicked.
        Run("level01.json", 120, FirstShotWin, dataDirectory: data);

        var trace = Run("menu.json", 50, [.. Click(5, 640, 460), .. Click(12, 640, 470), .. Click(30, answerX, 400)], dataDirectory: data);

        // Answer 560 confirms and must leave no level entries; answer 720 declines and must keep
        // level 1. The "levels" property itself has to survive a reset, since GetProperty throws
        // when it is missing.
        Assert.Equal(reset, !SavedLevels().EnumerateObject().Any());
        Assert.True(trace.ActiveAtEnd("settingsPanel"));
        Assert.False(trace.ActiveAtEnd("resetPanel"));
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Reads the file afresh on each call, so it reflects the latest run. The clone does not depend
    /// on the parsed document's lifetime.
    /// </summary>
    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.Clone();

    private JsonElement SavedLevels() => Saved().GetProperty("levels");
}
