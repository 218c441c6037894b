namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Session;

/// <summary>
/// A Retry (the scene asking for itself again, as the ReloadScene unit does) reuses what the last
/// load made of files that did not change: the scene file's parse and the compiled graphs, from a
/// graph file and inline alike. The objects are new. A file that changed is read again, and what
/// it now says is what runs.
/// </summary>
public sealed class RetryReuseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-retry-").FullName;

    public RetryReuseTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        WriteGraphFile(startValue: 1);
        File.WriteAllText(ScenePath, """
            {"format": 1, "objects": [
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/count.graph.json"}}]},
              {"id": "button", "components": [{"type": "Graph", "fields": {"graph": {"format": 1, "units": [{"id": "start", "type": "OnStart"}]}}}]}
            ]}
            """);
    }

    private string ScenePath => Path.Combine(folder, "scene.json");

    private string GraphPath => Path.Combine(folder, "rules", "count.graph.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_retry_with_unchanged_files_reuses_the_compiled_graphs_with_new_objects()
    {
        using var session = Start();
        var rules = session.Scene.Find("rules")!;
        var before = (Definition(session, "rules"), Definition(session, "button"));

        Retry(session);

        Assert.NotSame(rules, session.Scene.Find("rules"));
        Assert.Same(before.Item1, Definition(session, "rules"));
        Assert.Same(before.Item2, Definition(session, "button"));
    }

    [Theory]
    [InlineData("graph")]
    [InlineData("scene")]
    public void A_retry_after_a_file_changed_reads_it_again(string changed)
    {
        using var session = Start();
        var before = (Definition(session, "rules"), Definition(session, "button"));

        if (changed == "graph")
        {
            WriteGraphFile(startValue: 22);
        }
        else
        {
            File.WriteAllText(ScenePath, File.ReadAllText(ScenePath).Replace("\"start\"", "\"begin\"", StringComparison.Ordinal));
        }

        Retry(session);

        if (changed == "graph")
        {
            Assert.NotSame(before.Item1, Definition(session, "rules"));
            Assert.Equal(22.0, Definition(session, "rules").Variables.Single().InitialValue);
            Assert.Same(before.Item2, Definition(session, "button"));
        }
        else
        {
            // The inline graph lives in the scene file: it is read again with it; the graph file is not.
            Assert.Same(before.Item1, Definition(session, "rules"));
            Assert.NotSame(before.Item2, Definition(session, "button"));
            Assert.NotNull(Definition(session, "button").FindUnit("begin"));
        }
    }

    [Fact]
    public void The_scene_loader_keeps_a_parse_only_while_the_file_keeps_its_size_and_write_time()
    {
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        var scene = Path.Combine(folder, "plain.json");
        File.WriteAllText(scene, """{"format": 1, "objects": [{"id": "a"}]}""");

        Assert.False(loader.Load(scene).ParseKept);
        var again = loader.Load(scene);
        Assert.True(again.ParseKept);
        Assert.Equal("a", Assert.Single(again.Objects).Id);

        // Same size, another write time: read again.
        File.WriteAllText(scene, """{"format": 1, "objects": [{"id": "b"}]}""");
        File.SetLastWriteTimeUtc(scene, File.GetLastWriteTimeUtc(scene).AddSeconds(5));
        var changed = loader.Load(scene);
        Assert.False(changed.ParseKept);
        Assert.Equal("b", Assert.Single(changed.Objects).Id);
    }

    private static GraphDefinition Definition(GameSession session, string id) =>
        session.Scene.Find(id)!.GetComponent<GraphComponent>()!.Instance!.Definition;

    private static void Retry(GameSession session)
    {
        session.Scene.RequestLoad(Path.GetFileName(session.Scene.Path!));
        session.Loop.RunFrames(2);
    }

    private GameSession Start()
    {
        var session = GameSession.Start(ScenePath, new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrames(2);
        return session;
    }

    private void WriteGraphFile(int startValue)
    {
        File.WriteAllText(GraphPath, $$"""{"format": 1, "variables": {"count": {{startValue}}}, "units": [{"id": "start", "type": "OnStart"}]}""");
        // A rewrite within the file system's time resolution must still look changed.
        File.SetLastWriteTimeUtc(GraphPath, DateTime.UtcNow.AddSeconds(startValue));
    }
}
