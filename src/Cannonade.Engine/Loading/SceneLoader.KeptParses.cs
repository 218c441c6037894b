namespace Cannonade.Engine.Loading;

using System.Text.Json;
using Cannonade.Engine.Scenes;

/// <summary>
/// The parses a loader keeps: each scene file's parse with its prefabs placed, by path, while the
/// scene file and every prefab file it placed keep their stamps. A Retry, a Next to a level played
/// before or a hot reload of unchanged files then reads and parses nothing; the objects are made
/// anew from the kept parse every time.
/// </summary>
public sealed partial class SceneLoader
{
    private readonly Dictionary<string, KeptParse> keptParses = new(StringComparer.Ordinal);

    private KeptParse? FindKeptParse(string file, List<string> filesRead)
    {
        if (!keptParses.TryGetValue(file, out var kept))
        {
            return null;
        }

        var stamps = kept.Stamps;
        for (var i = 0; i < stamps.Count; i++)
        {
            var (keptFile, stamp) = stamps[i];
            if (stamp == FileStamp.Missing || lookups.StampOf(keptFile) != stamp)
            {
                keptParses.Remove(file);
                kept.Dispose();
                return null;
            }
        }

        // The prefab files count as read, as they would be: a hot reload watches them.
        for (var i = 0; i < stamps.Count; i++)
        {
            ContentFiles.Add(filesRead, stamps[i].File);
        }

        return kept;
    }

    private KeptParse ParseToKeep(string text, string file, FileStamp stamp, List<string> filesRead)
    {
        var document = StrictJson.Parse(text, file);
        try
        {
            var before = filesRead.Count;
            var expansion = PrefabExpansion.Expand(document.RootElement, file, filesRead);
            List<(string File, FileStamp Stamp)> stamps = [(file, stamp)];
            for (var i = before; i < filesRead.Count; i++)
            {
                stamps.Add((filesRead[i], lookups.StampOf(filesRead[i])));
            }

            return new KeptParse(document, expansion, stamps);
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    private void Keep(string file, KeptParse parse)
    {
        if (keptParses.Remove(file, out var old))
        {
            old.Dispose();
        }

        keptParses.Add(file, parse);
    }

    private SceneDefinition Read(KeptParse parse, string file, Func<string, SceneObject?>? survivors, List<string> filesRead)
    {
        try
        {
            if (parse.Recipe is { } recipe)
            {
                return Replay(recipe, parse, file, survivors, filesRead);
            }

            var read = new SceneRecipe();
            var definition = Parse(parse.Expansion.Root, file, survivors, filesRead, read, parse);
            parse.Recipe = read;
            return definition;
        }
        catch (SceneLoadException error)
        {
            throw Explained(parse.Expansion, error);
        }
    }

    /// <summary>A scene file's parse, its prefabs placed, with the stamps of the files it came from.</summary>
    private sealed class KeptParse(JsonDocument document, PrefabExpansion expansion, IReadOnlyList<(string File, FileStamp Stamp)> stamps) : IDisposable
    {
        public PrefabExpansion Expansion { get; } = expansion;

        public IReadOnlyList<(string File, FileStamp Stamp)> Stamps { get; } = stamps;

        /// <summary>What the first load that passed made of the parse; null until one has.</summary>
        public SceneRecipe? Recipe { get; set; }

        public void Dispose()
        {
            Expansion.Dispose();
            document.Dispose();
        }
    }
}
