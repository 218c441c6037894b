namespace Cannonade.Tests.Levels;

using System.Text.RegularExpressions;

/// <summary>The shipped levels and the winning input scripts kept for them (Levels/Solutions, copied beside the tests).</summary>
internal static partial class SolutionFiles
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions");

    /// <summary>The level scene files (levelNN.json), in order.</summary>
    public static IEnumerable<string> LevelScenes() =>
        Directory.GetFiles(LevelRun.LevelsFolder, "level*.json").Select(Path.GetFileName).OfType<string>().Where(name => LevelName().IsMatch(name)).Order();

    /// <summary>The script files (levelNN.jsonl, levelNN-3star.jsonl), in order.</summary>
    public static IEnumerable<string> Scripts() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.jsonl").Select(Path.GetFileName).OfType<string>().Order() : [];

    /// <summary>The level number a script or scene file name starts with.</summary>
    public static int LevelNumber(string fileName) => int.Parse(fileName.AsSpan(5, 2), System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^level\d\d\.json$")]
    private static partial Regex LevelName();
}
