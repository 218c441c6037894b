namespace Cannonade.Tests.Levels;

/// <summary>The levels built on breaking (breakingN.json) and the input scripts kept for them (Levels/BreakingSolutions).</summary>
internal static class BreakingLevelFiles
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Levels", "BreakingSolutions");

    /// <summary>The breaking level scene files, in order.</summary>
    public static IEnumerable<string> Scenes() =>
        Directory.GetFiles(LevelRun.LevelsFolder, "breaking*.json").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);

    /// <summary>The kept scripts: breakingN.jsonl (a win) and breakingN-3star.jsonl (a three-star win).</summary>
    public static IEnumerable<string> Scripts() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.jsonl").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal) : [];

    /// <summary>The scene a script was kept for.</summary>
    public static string SceneOf(string script) => script.Split('-', '.')[0] + ".json";
}
