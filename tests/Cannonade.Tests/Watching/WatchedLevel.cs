namespace Cannonade.Tests.Watching;

/// <summary>
/// A scene with a graph in a temporary folder, the smallest content a designer would watch: the
/// graph raises one custom event on start, so the trace shows which version of it runs. A
/// persistent object stands beside it, to check it outlives a reload.
/// </summary>
internal sealed class WatchedLevel : IDisposable
{
    /// <summary>A graph that names a unit type no registry has: a load error in <see cref="GraphPath"/>.</summary>
    public const string BrokenGraph = """
        {"format": 1, "units": [{"id": "start", "type": "OnStartt"}]}
        """;

    public WatchedLevel()
    {
        Folder = Directory.CreateTempSubdirectory("cannonade-watch-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "rules"));
        ScenePath = Path.Combine(Folder, "scene.json");
        GraphPath = Path.Combine(Folder, "rules", "greeting.graph.json");
        File.WriteAllText(ScenePath, """
            {"format": 1, "objects": [
              {"id": "keeper", "persistent": true},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/greeting.graph.json"}}]},
              {"id": "echo", "components": [{"type": "Graph", "fields": {"graph": "rules/greeting.graph.json"}}]}
            ]}
            """);
        File.WriteAllText(GraphPath, GraphRaising("Hello"));
    }

    public string Folder { get; }

    public string ScenePath { get; }

    public string GraphPath { get; }

    /// <summary>A graph that raises <paramref name="name"/> on its own object when it starts (and listens for it, so no warning).</summary>
    public static string GraphRaising(string name) => $$$"""
        {"format": 1,
         "units": [
           {"id": "start", "type": "OnStart"},
           {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": "{{{name}}}"}},
           {"id": "listen", "type": "CustomEvent", "name": "{{{name}}}"}
         ],
         "connections": [{"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "raise", "port": "in"}}]}
        """;

    /// <summary>Saves <paramref name="text"/> as an editor does: written beside the file, then renamed over it.</summary>
    public static void SaveByRename(string path, string text)
    {
        var temporary = path + ".saving";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
