namespace Cannonade.Tests.Levels;

using System.Text.Json;
using Cannonade.Tests.Suite;

/// <summary>
/// The levels built on breaking are won by their kept scripts, a kept score is exactly what its
/// breaks, targets and unused shots earned, the best score is kept across runs, and a run repeats
/// exactly. A change to the materials, the breaking or a level that loses a win fails here; re-run
/// <see cref="LevelSolverTool"/> for those levels if the change was meant. The kept scripts' scores
/// are checked in <see cref="BreakingLevelParts"/>.
/// </summary>
public sealed class BreakingLevelTests : IDisposable
{
    /// <summary>How many classes the kept scripts are dealt out over (see <see cref="BreakingLevelParts"/>).</summary>
    public const int Parts = 4;

    private const int FramesAfterLastPress = 500;
    private const int ShotBonus = 10000;
    private const int TargetPoints = 5000;

    private readonly string data = Directory.CreateTempSubdirectory("cannonade-breaking-").FullName;

    /// <summary>The kept scripts of the breaking levels in part <paramref name="part"/> of <see cref="Parts"/>.</summary>
    public static TheoryData<string> Scripts(int part) => [.. TheoryParts.Of(BreakingScripts(), part, Parts)];

    [Fact]
    public void Every_breaking_level_keeps_a_three_star_win()
    {
        var scripts = SolutionFiles.Scripts().ToHashSet();
        var levels = BreakingLevels().ToList();

        Assert.True(levels.Count >= 12, "the breaking world has its twelve levels");
        Assert.All(levels, level => Assert.Contains(SolutionFiles.ScriptOf(level, threeStar: true), scripts));
    }

    [Fact]
    public void Every_kept_script_is_scored_by_one_class_of_the_parts()
    {
        var parts = TheoryParts.ReadBy(typeof(BreakingLevelParts));

        Assert.Equal(Enumerable.Range(0, Parts), parts.Order());
        Assert.Equal(BreakingScripts().Order(StringComparer.Ordinal), parts.SelectMany(part => Scripts(part).Select(row => row.Data)).Order(StringComparer.Ordinal));
    }

    /// <summary>Replays <paramref name="script"/> with a data folder of its own and checks that its score is what its breaks, targets and unused shots earned, and its stars.</summary>
    internal static void AssertWinsWithItsScore(string script) => TemporaryFolder.With("cannonade-breaking-", folder => AssertWinsWithItsScore(script, folder));

    private static void AssertWinsWithItsScore(string script, string folder)
    {
        var trace = Run(script, folder);

        var (frame, _, complete) = trace.Single("level_complete");
        var shotsLeft = 3 - complete.GetProperty("shots_used").GetInt32();
        var broken = Raised(trace, "Block Broken").Where(e => e.Frame <= frame).Sum(e => e.Arguments[2].GetInt32());
        var targets = Raised(trace, "Points Earned").Where(e => e.Frame <= frame).Sum(e => e.Arguments[1].GetInt32());
        Assert.Equal(TargetPoints * TargetsOf(SolutionFiles.LevelOf(script)), targets);
        Assert.True(broken > 0, "a breaking level is won by breaking something");
        Assert.Equal(broken + targets + (shotsLeft * ShotBonus), complete.GetProperty("score").GetInt32());
        Assert.True(trace.ActiveAtEnd("completeScore"), "the complete panel shows the score and the best");
        // The kept pair proves the level's thresholds: the first-shot win reaches three stars, the
        // win after two misses stays under two.
        var stars = complete.GetProperty("stars").GetInt32();
        Assert.Equal(script.EndsWith("-3star.jsonl", StringComparison.Ordinal) ? 3 : 1, stars);
    }

    [Fact]
    public void The_best_score_is_kept_in_the_saved_data_survives_a_worse_run_after_a_restart_and_shows_in_the_select()
    {
        var won = Run("quarry05-3star.jsonl").Single("level_complete").Parameters.GetProperty("score").GetInt32();
        Assert.Equal(won, BestScore(SolutionFiles.LevelNumber("quarry05.json")));

        // A new session on the same data folder, which misses: the best stays, and the select shows it.
        LevelRun.Run("quarry05.json", 400, LevelRun.Miss(4), dataDirectory: data);
        var number = SolutionFiles.LevelNumber("quarry05.json");
        Assert.Equal(won, BestScore(number));
        var select = LevelRun.SelectShowing(number, data);
        Assert.True(select.ActiveAtEnd($"level{number}Score"));
        Assert.False(select.ActiveAtEnd($"level{number + 1}Score"));
    }

    [Fact]
    public void Two_runs_of_the_same_input_break_the_same_blocks_into_the_same_pieces_frame_for_frame()
    {
        var script = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "quarry07-3star.jsonl"));
        var first = LevelRun.Run("quarry07.json", 300, script);
        var second = LevelRun.Run("quarry07.json", 300, script);

        Assert.Equal(first.Lines.Select(line => line.GetRawText()), second.Lines.Select(line => line.GetRawText()));
        Assert.NotEmpty(Raised(first, "Block Broken"));
        Assert.Contains(first.Lines[^60].GetProperty("objects").EnumerateArray(), o => o.GetProperty("id").GetString()!.Contains('#', StringComparison.Ordinal) && o.GetProperty("id").GetString()!.StartsWith("crate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_without_a_score_wins_as_before_with_no_score_on_its_panel()
    {
        // Every shipped level scores now: level 1 with its Score taken out stands for a level made before scores.
        var levels = Path.Combine(data, "levels");
        LevelRun.CopyFolder(LevelRun.LevelsFolder, levels);
        var scene = Path.Combine(levels, "level01.json");
        var layout = File.ReadAllText(scene);
        var unscored = System.Text.RegularExpressions.Regex.Replace(layout, @"\{""type"": ""Score"", ""fields"": \{[^}]*\}\}, ", string.Empty);
        Assert.NotEqual(layout, unscored);
        File.WriteAllText(scene, unscored);
        var win = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level01-3star.jsonl"));
        var trace = LevelRun.Run(scene, 300, win, dataDirectory: data);

        Assert.Equal((3, 0), (trace.Single("level_complete").Parameters.GetProperty("stars").GetInt32(), trace.Single("level_complete").Parameters.GetProperty("score").GetInt32()));
        Assert.False(trace.ActiveAtEnd("completeScore"));
    }

    [Fact]
    public void A_shattered_pane_sounds_like_glass_turns_to_dust_and_shows_its_points_in_the_frame_it_breaks()
    {
        var trace = Run("quarry05-3star.jsonl");

        var frame = Raised(trace, "Block Broken").First(e => e.Arguments[1].GetString() == "glass").Frame;
        var events = trace.Lines.Single(line => line.GetProperty("frame").GetInt32() == frame).GetProperty("events").EnumerateArray().ToList();
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "sound" && e.GetProperty("name").GetString() == "breakGlass");
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "feedback" && e.GetProperty("effect").GetString() == "dust");
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "feedback" && e.GetProperty("effect").GetString() == "points" && e.GetProperty("strength").GetSingle() == 300f);
        Assert.DoesNotContain(events, e => e.GetProperty("type").GetString() == "feedback" && e.GetProperty("effect").GetString() == "debris");
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static IEnumerable<(int Frame, JsonElement[] Arguments)> Raised(Trace trace, string name) =>
        trace.Lines.SelectMany(line => line.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("type").GetString() == "customEvent" && e.GetProperty("name").GetString() == name)
            .Select(e => (line.GetProperty("frame").GetInt32(), e.GetProperty("args").EnumerateArray().ToArray())));

    private static int TargetsOf(Cannonade.Game.Levels.CatalogueLevel level) =>
        System.Text.RegularExpressions.Regex.Count(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, level.File)), "\"type\": \"Target\"");

    // The levels built on breaking: those whose scene has a Breakage.
    private static IEnumerable<Cannonade.Game.Levels.CatalogueLevel> BreakingLevels() =>
        SolutionFiles.Catalogue().Levels.Where(level => File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, level.File)).Contains("\"Breakage\"", StringComparison.Ordinal));

    private static IEnumerable<string> BreakingScripts() =>
        BreakingLevels().SelectMany(level => new[] { SolutionFiles.ScriptOf(level), SolutionFiles.ScriptOf(level, threeStar: true) }).Where(script => File.Exists(Path.Combine(SolutionFiles.Folder, script)));

    // A script's run lasts until its last press plus long enough for the shot and a slow collapse to end.
    private Trace Run(string script) => Run(script, data);

    private static Trace Run(string script, string data)
    {
        var lines = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, script));
        var lastFrame = lines.Max(line => JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        return LevelRun.Run(SolutionFiles.LevelOf(script).File, lastFrame + FramesAfterLastPress, lines, dataDirectory: data);
    }

    private int BestScore(int level) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.GetProperty("levels").GetProperty($"{level}").GetProperty("bestScore").GetInt32();
}
