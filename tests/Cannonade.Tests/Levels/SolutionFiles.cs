namespace Cannonade.Tests.Levels;

using Cannonade.Game.Levels;

/// <summary>
/// The shipped levels, as the level catalogue lists them, and the winning input scripts kept for them
/// (Levels/Solutions, copied beside the tests): <c>NAME.jsonl</c> and <c>NAME-3star.jsonl</c> for the
/// level file <c>NAME.json</c>.
/// </summary>
internal static class SolutionFiles
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions");

    private const string ThreeStarSuffix = "-3star";

    /// <summary>The shipped catalogue.</summary>
    public static LevelCatalogue Catalogue() => LevelCatalogue.Read(Path.Combine(LevelRun.LevelsFolder, LevelCatalogue.FileName));

    /// <summary>The level scene files, in catalogue order.</summary>
    public static IEnumerable<string> LevelScenes() => Catalogue().Levels.Select(level => level.File);

    /// <summary>The script files (NAME.jsonl, NAME-3star.jsonl), in order.</summary>
    public static IEnumerable<string> Scripts() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.jsonl").Select(Path.GetFileName).OfType<string>().Order() : [];

    /// <summary>The kept script of <paramref name="level"/>: its any-star win, or its first-shot win.</summary>
    public static string ScriptOf(CatalogueLevel level, bool threeStar = false) =>
        Path.GetFileNameWithoutExtension(level.File) + (threeStar ? ThreeStarSuffix : string.Empty) + ".jsonl";

    /// <summary>The catalogue level a script or scene file belongs to; fails for a file of no listed level.</summary>
    public static CatalogueLevel LevelOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        stem = stem.EndsWith(ThreeStarSuffix, StringComparison.Ordinal) ? stem[..^ThreeStarSuffix.Length] : stem;
        return Catalogue().Levels.SingleOrDefault(level => level.File == stem + ".json")
            ?? throw new InvalidOperationException($"'{fileName}' belongs to no level of the catalogue");
    }

    /// <summary>The level number a script or scene file belongs to.</summary>
    public static int LevelNumber(string fileName) => LevelOf(fileName).Number;
}
