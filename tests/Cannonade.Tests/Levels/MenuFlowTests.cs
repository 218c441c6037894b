/*
 * Clicks through the menu, the level select and the panels after a win by fixed screen pixels and
 * frames, using LevelRun.Run, and reads from the trace where each click led. A started level shows
 * as a level_start event, and the scene at the end shows by the object ids in the last frame. The
 * pixels match the scenes' layout at 1280 by 720, and the gaps between clicks give each screen
 * time to open, so moving a button or slowing a load means changing the numbers here.
 */
namespace Cannonade.Tests.Levels;

using static Cannonade.Tests.Levels.LevelRun;

/// <summary>The title menu and the level select, clicked through headless.</summary>
public sealed class MenuFlowTests
{
    [Fact]
    public void Play_starts_the_first_level_with_the_ad_bridge_started_once()
    {
        var trace = Run("menu.json", 60, Click(5, 640, 300));

        Assert.Equal(1, trace.Single("level_start").Parameters.GetProperty("level").GetInt32());
        Assert.True(trace.ActiveAtEnd("hudTitle"));
        // Collects the ad client calls of all frames, across the change from the menu to the
        // level. A second scene that started the bridge again would show as a second initialize or
        // createBanner.
        var adCalls = trace.Lines.SelectMany(line => line.GetProperty("events").EnumerateArray())
            .Where(e => e.GetProperty("type").GetString() == "ad").Select(e => e.GetProperty("what").GetString());
        Assert.Single(adCalls, what => what == "initialize");
        Assert.Single(adCalls, what => what == "createBanner");
    }

    [Fact]
    public void Levels_opens_the_select_whose_first_level_plays_and_whose_locked_ones_do_not()
    {
        // Opens the select at 5, tries a locked level at 20, then the first level at 40.
        var trace = Run("menu.json", 80, [.. Click(5, 640, 380), .. Click(20, 440, 230), .. Click(40, 240, 230)]);

        Assert.Single(trace.Analytics, a => a.Name == "level_start" && a.Frame > 40);
        // Had the locked level opened, its level_start would come soon after the click at 20,
        // before frame 40.
        Assert.DoesNotContain(trace.Analytics, a => a.Frame < 40);
    }

    [Fact]
    public void Settings_opens_and_closes_its_panel()
    {
        Assert.True(Run("menu.json", 20, Click(5, 640, 460)).ActiveAtEnd("settingsPanel"));
        // The same opening click, then one on the panel's close button ten frames later.
        Assert.False(Run("menu.json", 30, [.. Click(5, 640, 460), .. Click(15, 640, 550)]).ActiveAtEnd("settingsPanel"));
    }

    [Fact]
    public void Quit_ends_the_run_after_its_frame()
    {
        var trace = Run("menu.json", 100, Click(5, 640, 540));

        // The click is released on frame 7 and that frame is still written: frames 0 to 7 make
        // eight lines out of the 100 asked for.
        Assert.Equal(8, trace.Lines.Count);
    }

    [Theory]
    [InlineData(480, 440, "menu")]
    [InlineData(800, 440, "next")]
    [InlineData(640, 440, "level")]
    public void The_complete_panel_leads_to_the_menu_the_next_level_or_the_level_again(int x, int y, string where)
    {
        // The click waits until frame 200, when the complete panel is up after the win.
        var trace = Run("level01.json", 260, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}""", .. Click(200, x, y)]);

        var ids = trace.Lines[^1].GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("id").GetString()).ToHashSet();
        Assert.Equal(where == "menu", ids.Contains("menu"));
        var started = trace.Analytics.Where(a => a.Name == "level_start").Select(a => a.Parameters.GetProperty("level").GetInt32());
        // The first 1 is the level just won. Next adds level 2, playing again adds another 1, and
        // the menu starts nothing.
        Assert.Equal(where switch { "menu" => [1], "next" => [1, 2], _ => [1, 1] }, started);
    }
    [Theory]
    [InlineData(0, 0, "ending")]
    [InlineData(640, 470, "select")]
    [InlineData(640, 550, "menu")]
    public void Next_on_the_last_level_opens_the_end_screen_whose_buttons_lead_to_the_select_or_the_menu(int x, int y, string where)
    {
        var last = SolutionFiles.Catalogue().Levels[^1];
        // Replays the stored first-shot win of whichever level is last in the catalogue, so its
        // script must exist and still win.
        var win = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, SolutionFiles.ScriptOf(last, threeStar: true)));
        // An x of 0 marks the row that makes no second click and stays on the end screen.
        string[] leave = x == 0 ? [] : Click(700, x, y);
        // Next is clicked at 660, so the stored win and its panel must be done by then; the end
        // screen's button follows 40 frames later.
        var trace = Run(last.File, 760, [.. win, .. Click(660, 800, 440), .. leave]);

        Assert.Single(trace.Analytics, a => a.Name == "level_complete");
        var ids = trace.Lines[^1].GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("id").GetString()).ToHashSet();
        Assert.True(ids.Contains(where), $"the last frame shows no '{where}' object: {string.Join(", ", ids)}");
        // The rules object belongs to a level, so its absence shows that the level was really
        // left.
        Assert.DoesNotContain("rules", ids);
    }
}
