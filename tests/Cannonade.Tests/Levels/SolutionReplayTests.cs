namespace Cannonade.Tests.Levels;

using System.Text.Json;
using Cannonade.Tests.Suite;

/// <summary>
/// Every level can be won: its kept input script (Levels/Solutions, found by <see cref="LevelSolverTool"/>)
/// is replayed headless and must reach <c>level_complete</c>, a 3-star script with all three stars, and
/// the saved progress must then unlock the next level in the level select. A change to a level, the
/// physics or the rules that makes a level impossible fails here; re-run the solver if the change was meant.
/// The replays themselves run in <see cref="SolutionReplayParts"/>.
/// </summary>
public sealed class SolutionReplayTests
{
    /// <summary>How many classes the replays are dealt out over (see <see cref="SolutionReplayParts"/>).</summary>
    public const int Parts = 6;

    // Frames after the last release for the ball to fly, hit and settle: the level's shotSeconds (6) and a margin.
    private const int FramesAfterLastShot = 700;

    public static TheoryData<string> Scripts() => [.. SolutionFiles.Scripts()];

    /// <summary>The scripts of part <paramref name="part"/> of <see cref="Parts"/>.</summary>
    public static TheoryData<string> Scripts(int part) => [.. TheoryParts.Of(SolutionFiles.Scripts(), part, Parts)];

    /// <summary>Replays <paramref name="script"/> headless with a data folder of its own and checks the win, its stars and the next level's unlock.</summary>
    internal static void AssertWinsAndUnlocks(string script) => TemporaryFolder.With("cannonade-replay-", data => AssertWinsAndUnlocks(script, data));

    [Fact]
    public void Every_script_is_replayed_by_one_class_of_the_parts()
    {
        var parts = TheoryParts.ReadBy(typeof(SolutionReplayParts));

        Assert.Equal(Enumerable.Range(0, Parts), parts.Order());
        Assert.Equal(SolutionFiles.Scripts().Order(StringComparer.Ordinal), parts.SelectMany(part => Scripts(part).Select(row => row.Data)).Order(StringComparer.Ordinal));
    }

    private static void AssertWinsAndUnlocks(string script, string data)
    {
        var catalogue = SolutionFiles.Catalogue();
        var entry = SolutionFiles.LevelOf(script);
        var level = entry.Number;
        var lines = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, script));
        var lastFrame = lines.Max(line => JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());

        var trace = LevelRun.Run(entry.File, lastFrame + FramesAfterLastShot, lines, dataDirectory: data);

        var complete = trace.Single("level_complete").Parameters;
        Assert.Equal(level, complete.GetProperty("level").GetInt32());
        var stars = complete.GetProperty("stars").GetInt32();
        if (script.EndsWith("-3star.jsonl", StringComparison.Ordinal))
        {
            Assert.Equal((3, 1), (stars, complete.GetProperty("shots_used").GetInt32()));
        }
        else
        {
            Assert.InRange(stars, 1, 3);
        }

        // A level that sets score thresholds gives the stars its score earns, and its kept pair proves
        // them reachable: the first-shot win reaches three stars, the win after two misses exactly one.
        if (Thresholds(entry.File) is { } thresholds)
        {
            var score = complete.GetProperty("score").GetInt32();
            var earned = score >= thresholds.Three ? 3 : score >= thresholds.Two ? 2 : 1;
            Assert.Equal(earned, stars);
            Assert.Equal(script.EndsWith("-3star.jsonl", StringComparison.Ordinal) ? 3 : 1, stars);
        }

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.GetProperty("levels").GetProperty($"{level}");
        Assert.True(saved.GetProperty("passed").GetBoolean());
        if (catalogue.Find(level + 1) is { } next)
        {
            var select = LevelRun.SelectShowing(next.Number, data);
            Assert.True(select.ActiveAtEnd($"level{next.Number}"));
            Assert.False(select.ActiveAtEnd($"level{next.Number}Locked"));
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_kept_script_aims_only_where_a_player_can_on_screen_outside_the_HUD_and_the_banner(string script)
    {
        var presses = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, script)).Select(line => JsonDocument.Parse(line).RootElement)
            .Where(line => line.TryGetProperty("x", out _))
            .Select(line => new System.Numerics.Vector2(line.GetProperty("x").GetSingle(), line.GetProperty("y").GetSingle()));

        Assert.All(presses, press => Assert.True(Cannonade.Sweeping.AimSweep.IsAimable(new System.Numerics.Vector2(1280, 720), press), $"{script}: {press} is not a place a player can aim"));
    }

    [Fact]
    public void Every_level_has_a_kept_win_and_at_least_six_have_a_first_shot_win()
    {
        var scripts = SolutionFiles.Scripts().ToHashSet();
        var levels = SolutionFiles.Catalogue().Levels;

        Assert.All(levels, level => Assert.Contains(SolutionFiles.ScriptOf(level), scripts));
        Assert.All(scripts, script => SolutionFiles.LevelOf(script));
        Assert.True(levels.Count(level => scripts.Contains(SolutionFiles.ScriptOf(level, threeStar: true))) >= 6, "fewer than six levels keep a 3-star script");
    }

    // The two- and three-star scores of the level's Score, or null for a level that keeps its stars by shots.
    private static (int Two, int Three)? Thresholds(string file)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, file)));
        var fields = scene.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("components", out _))
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == "Score")
            .Select(c => c.GetProperty("fields"))
            .SingleOrDefault();
        return fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty("threeStars", out var three)
            ? (fields.GetProperty("twoStars").GetInt32(), three.GetInt32())
            : null;
    }
}
