namespace Cannonade.Tests.Proving;

using System.Numerics;
using System.Text.RegularExpressions;
using Cannonade.Session;
using Cannonade.Studio.Proving;
using Cannonade.Tests.Levels;

/// <summary>
/// The editor's flags before any play, each on a fixture level made from Two of a Kind by one change:
/// a target off the ball's plane, a target lifted off its crate, no targets at all. Each flag names
/// the object and the fix; the shipped levels raise none.
/// </summary>
public sealed partial class LevelFlagsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-flags-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("\"position\": [5.5, 2.6, 1]", "\"position\": [5.5, 2.6, 3]", "objects['targetFar']: the target stands at z 3, off the play plane at z 1 where the ball flies; set its position's z to 1")]
    [InlineData("\"position\": [5.5, 2.6, 1]", "\"position\": [5.5, 3.2, 1]", "objects['targetFar']: the target would fall at start: nothing solid is under its bottom at y 2.6 within 0.05 units; move it down onto a block or the ground, or put one under it")]
    [InlineData("\"position\": [-1.5, 1.6, 1]", "\"position\": [-3, 1.6, 1]", "objects['targetNear']: the target would fall at start")]
    [InlineData("no targets", "", "objects['rules']: the level has no target, so it can never be won; add an object with a Target component")]
    public void A_fixture_level_raises_its_one_flag_naming_the_object_and_the_fix(string change, string into, string flag)
    {
        var level = Fixture(change, into);

        var flags = Flags(level);

        Assert.StartsWith(flag, Assert.Single(flags).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_target_resting_just_above_its_crate_or_turned_on_it_is_held()
    {
        // 0.03 above the crate's top, inside the gap; and turned 90 degrees, lying on its side across it.
        var raised = Fixture("\"position\": [5.5, 2.6, 1]", "\"position\": [5.5, 2.63, 1]");
        var lying = Fixture("\"position\": [5.5, 2.6, 1]", "\"position\": [5.5, 2.25, 1], \"rotation\": [0, 0, 90]");

        Assert.Empty(Flags(raised));
        Assert.Empty(Flags(lying));
    }

    [Fact]
    public void No_shipped_level_is_flagged()
    {
        var flagged = SolutionFiles.LevelScenes()
            .SelectMany(scene => Flags(Path.Combine(LevelRun.LevelsFolder, scene)).Select(flag => $"{scene}: {flag.Message}"))
            .ToList();

        Assert.Empty(flagged);
    }

    private static List<LevelFlag> Flags(string level)
    {
        using var session = GameSession.Start(level, new Vector2(1280, 720), logToConsole: false, feedback: false);
        return LevelFlags.Find(session.Scene);
    }

    // Two of a Kind with one change, in a copy of the shipped levels' folder (its prefabs, rules and menus).
    private string Fixture(string change, string into)
    {
        var text = File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, "level03.json"));
        var changed = change == "no targets" ? TargetLine().Replace(text, "{\"id\": \"spot$1\"}$2") : text.Replace(change, into, StringComparison.Ordinal);
        Assert.NotEqual(text, changed);
        if (!Directory.Exists(Path.Combine(folder, "prefabs")))
        {
            CopyFolder(LevelRun.LevelsFolder, folder);
        }

        var path = Path.Combine(folder, $"fixture{Directory.GetFiles(folder, "fixture*").Length}.json");
        File.WriteAllText(path, changed);
        return path;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var sub in Directory.GetDirectories(from))
        {
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
        }
    }

    [GeneratedRegex("""\{"id": "target(Near|Far)".*\}(,?)$""", RegexOptions.Multiline)]
    private static partial Regex TargetLine();
}
