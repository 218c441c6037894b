namespace Cannonade.Tests.Levels;

using static Cannonade.Tests.Levels.LevelRun;

/// <summary>
/// Interstitials in the shared level rules, played headless on level 1: shown only after Next, and
/// only once two levels are won since the start (Retry replays level 1 for the second win).
/// </summary>
public sealed class InterstitialFlowTests
{
    private const string Level = "level01.json";

    // The complete panel's buttons, in screen pixels.
    private const int RetryX = 640;
    private const int NextX = 800;
    private const int PanelButtonsY = 440;

    private static string[] Win(int frame) =>
    [
        $$"""{"frame": {{frame}}, "x": 880, "y": 120, "down": true}""",
        $$"""{"frame": {{frame + 2}}, "up": true}""",
    ];

    [Fact]
    public void After_two_won_levels_Next_shows_the_interstitial_and_the_next_scene_waits_for_its_close()
    {
        var trace = Run(Level, 700, [.. Win(5), .. Click(200, RetryX, PanelButtonsY), .. Win(220), .. Click(420, NextX, PanelButtonsY), Ad(600, "close")]);

        Assert.Equal(2, trace.AnalyticsNames.Count(name => name == "level_complete"));
        var shown = Assert.Single(trace.AdActivity, a => a is { What: "show", Format: "interstitial" });
        Assert.InRange(shown.Frame, 420, 430);
        // No level 2 in this folder yet, or level 2 itself: whichever comes, it starts after the close.
        Assert.DoesNotContain(trace.Analytics, a => a.Name == "level_start" && a.Frame > shown.Frame && a.Frame < 600);
        Assert.Contains(trace.AdActivity, a => a is { What: "closed", Format: "interstitial" });
    }

    [Fact]
    public void Next_on_the_last_level_goes_to_the_end_screen_without_an_interstitial_even_when_one_is_due()
    {
        // A game whose only level is level 1: its Next leads to the end screen.
        var folder = Directory.CreateTempSubdirectory("cannonade-last-level-").FullName;
        try
        {
            foreach (var file in new[] { Level, "ending.json", "menu.json", "select.json" })
            {
                File.Copy(Path.Combine(LevelsFolder, file), Path.Combine(folder, file));
            }

            foreach (var sub in new[] { "rules", "prefabs" })
            {
                Directory.CreateDirectory(Path.Combine(folder, sub));
                foreach (var shared in Directory.GetFiles(Path.Combine(LevelsFolder, sub)))
                {
                    File.Copy(shared, Path.Combine(folder, sub, Path.GetFileName(shared)));
                }
            }

            File.WriteAllText(Path.Combine(folder, "catalogue.json"), """
                {"format": 1, "worlds": [{"name": "Only", "levels": [{"file": "level01.json", "name": "Only Level"}]}]}
                """);

            var trace = Run(Path.Combine(folder, Level), 700, [.. Win(5), .. Click(200, RetryX, PanelButtonsY), .. Win(220), .. Click(420, NextX, PanelButtonsY)]);

            Assert.Equal(2, trace.AnalyticsNames.Count(name => name == "level_complete"));
            Assert.DoesNotContain(trace.AdActivity, a => a.What == "show");
            Assert.True(trace.ActiveAtEnd("thanks"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void After_one_won_level_Next_shows_no_interstitial()
    {
        var trace = Run(Level, 400, [.. Win(5), .. Click(200, NextX, PanelButtonsY)]);

        Assert.Single(trace.AnalyticsNames, name => name == "level_complete");
        Assert.DoesNotContain(trace.AdActivity, a => a.What == "show");
        Assert.Contains(trace.AdActivity, a => a is { What: "load", Format: "interstitial" });
    }
}
