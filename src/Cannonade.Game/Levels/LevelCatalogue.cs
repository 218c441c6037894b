namespace Cannonade.Game.Levels;

using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Game.Progress;

/// <summary>
/// The worlds and their levels in play order, read from <c>catalogue.json</c> beside the level
/// scenes. The level select, Next, the end screen's totals and the tools that prove the levels all
/// read it, so adding a level is its scene file and one line here. A level's number is its place in
/// the catalogue, counted from 1 across the worlds. Read on each use (the file is small and is read
/// only on a scene's start or a button), so a saved change shows at the next use.
/// </summary>
public sealed class LevelCatalogue
{
    /// <summary>The catalogue's file name, beside the scenes it lists.</summary>
    public const string FileName = "catalogue.json";

    private const int MaximumNameLength = 60;

    private LevelCatalogue(IReadOnlyList<CatalogueWorld> worlds)
    {
        Worlds = worlds;
        Levels = [.. worlds.SelectMany(world => world.Levels)];
    }

    /// <summary>The worlds, in play order.</summary>
    public IReadOnlyList<CatalogueWorld> Worlds { get; }

    /// <summary>Every level, in play order: level N is at index N - 1.</summary>
    public IReadOnlyList<CatalogueLevel> Levels { get; }

    /// <summary>The catalogue beside the scene file <paramref name="scenePath"/>.</summary>
    /// <exception cref="SceneLoadException">The catalogue is missing or malformed; the message names the file and the place.</exception>
    public static LevelCatalogue ReadBeside(string scenePath) =>
        Read(Path.Combine(Path.GetDirectoryName(scenePath) ?? ".", FileName));

    /// <summary>Reads and checks the catalogue file <paramref name="path"/>: every level file must lie beside it.</summary>
    /// <exception cref="SceneLoadException">The file is missing or malformed; the message names the file and the place.</exception>
    public static LevelCatalogue Read(string path)
    {
        string text;
        try
        {
            text = ContentFile.ReadText(path);
        }
        catch (ContentFileException exception)
        {
            throw new SceneLoadException(path, "$", $"{exception.Message}; the level catalogue lists the worlds and their levels");
        }

        using var document = StrictJson.Parse(text, path);
        return Parse(document.RootElement, new StrictJson(path));
    }

    /// <summary>Level <paramref name="number"/>, or null when the catalogue has no such level.</summary>
    public CatalogueLevel? Find(int number) => number >= 1 && number <= Levels.Count ? Levels[number - 1] : null;

    private static LevelCatalogue Parse(JsonElement root, StrictJson json)
    {
        json.ExpectObject(root, "$", ["format", "worlds"]);
        json.Int(json.Required(root, "$", "format"), "$.format", 1, 1);
        var worldsElement = json.Required(root, "$", "worlds");
        json.ExpectArray(worldsElement, "$.worlds");
        if (worldsElement.GetArrayLength() == 0)
        {
            throw json.Fail("$.worlds", "expected at least one world");
        }

        List<CatalogueWorld> worlds = [];
        HashSet<string> files = new(StringComparer.Ordinal);
        var number = 0;
        var worldIndex = 0;
        foreach (var worldElement in worldsElement.EnumerateArray())
        {
            var worldPath = $"$.worlds[{worldIndex++}]";
            json.ExpectObject(worldElement, worldPath, ["name", "levels"]);
            var worldName = Name(json, worldElement, worldPath);
            var levelsElement = json.Required(worldElement, worldPath, "levels");
            json.ExpectArray(levelsElement, $"{worldPath}.levels");
            if (levelsElement.GetArrayLength() == 0)
            {
                throw json.Fail($"{worldPath}.levels", "expected at least one level; leave a world out until it has one");
            }

            List<CatalogueLevel> levels = [];
            var levelIndex = 0;
            foreach (var levelElement in levelsElement.EnumerateArray())
            {
                var levelPath = $"{worldPath}.levels[{levelIndex++}]";
                json.ExpectObject(levelElement, levelPath, ["file", "name"]);
                var file = File(json, levelElement, levelPath);
                if (!files.Add(file))
                {
                    throw json.Fail($"{levelPath}.file", $"'{file}' is listed twice; each level is one scene file");
                }

                if (++number > SavedData.MaximumLevel)
                {
                    throw json.Fail(levelPath, $"expected at most {SavedData.MaximumLevel} levels");
                }

                levels.Add(new CatalogueLevel(number, worldName, file, Name(json, levelElement, levelPath)));
            }

            worlds.Add(new CatalogueWorld(worldName, levels));
        }

        return new LevelCatalogue(worlds);
    }

    private static string Name(StrictJson json, JsonElement element, string path)
    {
        var name = json.String(json.Required(element, path, "name"), $"{path}.name", MaximumNameLength);
        return name.Trim().Length > 0 ? name : throw json.Fail($"{path}.name", "expected a name, found only white space");
    }

    // A scene file beside the catalogue: the level loads it from the running scene's folder.
    private static string File(StrictJson json, JsonElement element, string path)
    {
        var file = json.String(json.Required(element, path, "file"), $"{path}.file", MaximumNameLength);
        return file.EndsWith(".json", StringComparison.Ordinal) && file.Length > ".json".Length && Path.GetFileName(file) == file && ContentFile.PathProblem(file) is null
            ? file
            : throw json.Fail($"{path}.file", $"expected the file name of a scene beside the catalogue, such as \"level01.json\", found '{ContentFile.Printable(file)}'");
    }
}
