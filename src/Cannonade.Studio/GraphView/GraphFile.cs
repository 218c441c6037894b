namespace Cannonade.Studio.GraphView;

using Cannonade.AdClient;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Destruction;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// Loads a graph file on its own, for pictures. A graph's unit settings name objects of the scene
/// that uses it, so the file is read as that scene reads it: the nearest scene file (in the graph's
/// folder or up to two folders above) whose text names the graph's path is loaded, without starting,
/// and its graph is taken. With no such scene the graph is loaded alone, and a unit naming an object
/// fails to load. Load errors are the loader's own <see cref="SceneLoadException"/>.
/// </summary>
internal static class GraphFile
{
    private const int FoldersUp = 2;

    /// <summary>
    /// The loaded graph of <paramref name="path"/> and its unit types' titles; the scene is read with
    /// the game's components and those <paramref name="hostComponents"/> adds (the host's own, such as
    /// its feedback settings), as a session reads it.
    /// </summary>
    /// <exception cref="SceneLoadException">The graph (or the scene that uses it) does not load.</exception>
    public static (GraphDefinition Graph, UnitTitles Titles) Load(string path, Func<ComponentRegistry, ComponentRegistry> hostComponents)
    {
        var file = Path.GetFullPath(path);
        using var ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var units = GameComponents.CreateListingUnits(ads);
        var graphs = new GraphRuntime(units);
        var registry = hostComponents(GameComponents.CreateRegistry(graphs, ads, new SavedDataStore(new InMemorySavedData(), NullLogger.Instance)));
        // A graph of the game's content reads its scenes' materials; one elsewhere has no blocks to break.
        if (MaterialTable.FindAbove(file) is { } materials)
        {
            GameComponents.RegisterDestruction(registry, graphs, MaterialTable.Load(materials));
        }
        var loader = new SceneLoader(registry);

        SceneDefinition scene;
        string reference;
        if (FindScene(file) is { } found)
        {
            (scene, reference) = (loader.Load(found.Scene), found.Reference);
        }
        else
        {
            // Anchored at the graph itself, so its own name resolves beside it.
            reference = Path.GetFileName(file);
            var text = """{"format": 1, "objects": [{"id": "graph", "components": [{"type": "Graph", "fields": {"graph": """
                + "\"" + System.Text.Json.JsonEncodedText.Encode(reference) + "\"}}]}]}";
            scene = loader.Parse(text, file);
        }

        var graph = scene.Objects.Concat(scene.Templates)
            .SelectMany(sceneObject => sceneObject.Components.OfType<GraphComponent>())
            .Select(component => component.Graph)
            .FirstOrDefault(definition => definition?.Name == reference)
            ?? throw new SceneLoadException(file, "$", "expected a graph file; the scene that names it did not load it as a graph");
        return (graph, new UnitTitles(units));
    }

    private static (string Scene, string Reference)? FindScene(string graphFile)
    {
        var folder = Path.GetDirectoryName(graphFile);
        for (var up = 0; up <= FoldersUp && folder is not null; up++, folder = Path.GetDirectoryName(folder))
        {
            string[] candidates;
            try
            {
                candidates = Directory.GetFiles(folder, "*.json");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var reference = Path.GetRelativePath(folder, graphFile).Replace('\\', '/');
            foreach (var candidate in candidates.Where(name => !name.EndsWith(".graph.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                if (Names(candidate, reference))
                {
                    return (candidate, reference);
                }
            }
        }

        return null;
    }

    private static bool Names(string sceneFile, string reference)
    {
        try
        {
            return ContentFile.ReadText(sceneFile).Contains($"\"{reference}\"", StringComparison.Ordinal);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ContentFileException)
        {
            return false;
        }
    }
}
