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

    public LevelCatalogueFlowTests()
    {
        levels = Path.Combine(root.FullName, "levels");
        data = Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;
        CopyFolder(LevelsFolder, levels);

        // The new level: level 1's layout under the next number, and its one line in the catalogue.
        var added = File.ReadAllText(Path.Combine(levels, "level01.json")).Replace("\"number\": 1,", "\"number\": 11,", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(levels, "level11.json"), added);
        var catalogue = Path.Combine(levels, "catalogue.json");
        var text = File.ReadAllText(catalogue);
        var last = text.IndexOf("{\"file\": \"level10.json\"", StringComparison.Ordinal);
        var lineEnd = text.IndexOf('\n', last);
        // The copy keeps the first world only, so the added level is the last of the catalogue.
        var worldEnd = text.IndexOf("]}", lineEnd, StringComparison.Ordinal);
        File.WriteAllText(catalogue, text[..lineEnd].TrimEnd() + ",\n      {\"file\": \"level11.json\", \"name\": \"One More\"}" + text[lineEnd..worldEnd] + "]}\n  ]\n}\n");
    }

    [Fact]
    public void Next_from_the_level_before_starts_the_added_level()
    {
        var win = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level10.jsonl"));

        var trace = Run(Path.Combine(levels, "level10.json"), 340, [.. win, .. Click(260, 800, 440)], dataDirectory: data);

        var started = trace.Analytics.Where(a => a.Name == "level_start").Select(a => a.Parameters.GetProperty("level").GetInt32());
        Assert.Equal([10, 11], started);
    }

    [Fact]
    public void The_select_shows_the_added_level_on_its_next_page_open_once_the_one_before_is_passed()
    {
        Assert.True(Run(Path.Combine(levels, "select.json"), 5, [], dataDirectory: data).ActiveAtEnd("nextPage"));
        var locked = Run(Path.Combine(levels, "select.json"), 10, Click(3, 1200, 325), dataDirectory: data);
        Assert.True(locked.ActiveAtEnd("level11Locked"));
        Assert.False(locked.ActiveAtEnd("level1"));
        Assert.True(locked.ActiveAtEnd("previousPage"));
        Assert.False(locked.ActiveAtEnd("nextPage"));

        Run(Path.Combine(levels, "level10.json"), 340, File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level10.jsonl")), dataDirectory: data);
        var open = Run(Path.Combine(levels, "select.json"), 10, Click(3, 1200, 325), dataDirectory: data);
        Assert.True(open.ActiveAtEnd("level11"));
        Assert.False(open.ActiveAtEnd("level11Locked"));
        var back = Run(Path.Combine(levels, "select.json"), 15, [.. Click(3, 1200, 325), .. Click(8, 80, 325)], dataDirectory: data);
        Assert.True(back.ActiveAtEnd("level10Star1"));
        Assert.False(back.ActiveAtEnd("level11"));
    }

    [Fact]
    public void The_added_level_plays_from_its_select_button_and_the_end_screen_counts_its_stars()
    {
        Run(Path.Combine(levels, "level10.json"), 340, File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level10.jsonl")), dataDirectory: data);
        var started = Run(Path.Combine(levels, "select.json"), 20, [.. Click(3, 1200, 325), .. Click(8, 240, 230)], dataDirectory: data);
        Assert.Equal(11, started.Single("level_start").Parameters.GetProperty("level").GetInt32());

        string? starsLine = null;
        Run(Path.Combine(levels, "level11.json"), 300, [.. FirstShotWin, .. Click(200, 800, 440)], dataDirectory: data, beforeFrame: (session, _) =>
            starsLine = session.Scene.Find("starsLine")?.GetComponent<TextLabel>()?.Text ?? starsLine);

        var stars = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.GetProperty("levels")
            .EnumerateObject().Sum(level => level.Value.GetProperty("bestStars").GetInt32());
        Assert.Equal($"Stars: {stars} of 33", starsLine);
    }

    public void Dispose() => root.Delete(recursive: true);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
