namespace Cannonade.Tests.Levels;

using System.Text.Json;
using Cannonade.Engine.Rendering;
using static Cannonade.Tests.Levels.LevelRun;

/// <summary>
/// A level added as one scene file and one catalogue line, in a copy of the shipped content: the
/// select, Next and the end screen find it with no other edit.
/// </summary>
public sealed class LevelCatalogueFlowTests : IDisposable
{
    private static readonly string[] FirstShotWin = ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""];

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("cannonade-catalogue-");
    private readonly string levels;
    private readonly string data;
    private readonly Game.Levels.CatalogueLevel last;
    private readonly int added;

    public LevelCatalogueFlowTests()
    {
        levels = Path.Combine(root.FullName, "levels");
        data = Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;
        CopyFolder(LevelsFolder, levels);

        // The new level: level 1's layout under the next number, and its one line at the end of the catalogue.
        var shipped = SolutionFiles.Catalogue();
        last = shipped.Levels[^1];
        added = last.Number + 1;
        var layout = File.ReadAllText(Path.Combine(levels, "level01.json")).Replace("\"number\": 1,", $"\"number\": {added},", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(levels, "one-more.json"), layout);
        var catalogue = Path.Combine(levels, "catalogue.json");
        var text = File.ReadAllText(catalogue);
        var lastLine = text.IndexOf($"{{\"file\": \"{last.File}\"", StringComparison.Ordinal);
        var lineEnd = text.IndexOf('\n', lastLine);
        File.WriteAllText(catalogue, text[..lineEnd].TrimEnd() + ",\n      {\"file\": \"one-more.json\", \"name\": \"One More\"}" + text[lineEnd..]);
    }

    [Fact]
    public void Next_from_the_level_before_starts_the_added_level()
    {
        // The last level's kept win may take a while (the seesaw tips slowly): Next once its panel is surely up.
        var trace = Run(Path.Combine(levels, last.File), 720, [.. WinLast(), .. Click(660, 800, 440)], dataDirectory: data);

        var started = trace.Analytics.Where(a => a.Name == "level_start").Select(a => a.Parameters.GetProperty("level").GetInt32());
        Assert.Equal([last.Number, added], started);
    }

    [Fact]
    public void The_select_shows_the_added_level_on_its_last_page_open_once_the_one_before_is_passed()
    {
        Assert.True(Run(Path.Combine(levels, "select.json"), 5, [], dataDirectory: data).ActiveAtEnd("nextPage"));
        var locked = Run(Path.Combine(levels, "select.json"), 40, TurnToTheEnd(), dataDirectory: data);
        Assert.True(locked.ActiveAtEnd($"level{added}Locked"));
        Assert.False(locked.ActiveAtEnd("level1"));
        Assert.True(locked.ActiveAtEnd("previousPage"));
        Assert.False(locked.ActiveAtEnd("nextPage"));

        Run(Path.Combine(levels, last.File), 700, WinLast(), dataDirectory: data);
        var open = Run(Path.Combine(levels, "select.json"), 40, TurnToTheEnd(), dataDirectory: data);
        Assert.True(open.ActiveAtEnd($"level{added}"));
        Assert.False(open.ActiveAtEnd($"level{added}Locked"));
    }

    [Fact]
    public void The_added_level_plays_from_its_select_button_and_the_end_screen_counts_its_stars()
    {
        Run(Path.Combine(levels, last.File), 700, WinLast(), dataDirectory: data);
        // The added level's cell on the last page: after the last world's levels, ten to a page in rows of five.
        var cell = SolutionFiles.Catalogue().Worlds[^1].Levels.Count % 10;
        var started = Run(Path.Combine(levels, "select.json"), 50, [.. TurnToTheEnd(), .. Click(40, 240 + (cell % 5 * 200), 230 + (cell / 5 * 190))], dataDirectory: data);
        Assert.Equal(added, started.Single("level_start").Parameters.GetProperty("level").GetInt32());

        string? starsLine = null;
        Run(Path.Combine(levels, "one-more.json"), 300, [.. FirstShotWin, .. Click(200, 800, 440)], dataDirectory: data, beforeFrame: (session, _) =>
            starsLine = session.Scene.Find("starsLine")?.GetComponent<TextLabel>()?.Text ?? starsLine);

        var stars = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.GetProperty("levels")
            .EnumerateObject().Sum(level => level.Value.GetProperty("bestStars").GetInt32());
        Assert.Equal($"Stars: {stars} of {3 * added}", starsLine);
    }

    // Clicks '>' until the last page: a hidden button takes no click, so spare clicks do nothing.
    private static string[] TurnToTheEnd() => [.. Enumerable.Range(0, 6).SelectMany(i => Click(3 + (i * 5), 1200, 325))];

    // The last level's first-shot win: quick, so the clicks after it land in time.
    private string[] WinLast() => File.ReadAllLines(Path.Combine(SolutionFiles.Folder, SolutionFiles.ScriptOf(last, threeStar: true)));

    public void Dispose() => root.Delete(recursive: true);
}
