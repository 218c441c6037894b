/*
 * Measures loading from disk, so the files are prepared outside the measured time. Setup writes
 * the graph files and one scene file into a temporary folder and builds a loader whose registry
 * knows the graph components. Each measured call then loads that scene into a new Scene, while the
 * loader and the graph runtime behind it stay the same across calls. Cleanup removes the folder.
 */
namespace Cannonade.Benchmarks.Graphs;

using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// Loading a scene of 10,000 objects, each with a graph component naming a small graph file (one
/// file for all, or one of 100), and entering it: the scene file parsed, each distinct graph file
/// read, checked and compiled once, and a graph instance made per object.
/// </summary>
[MemoryDiagnoser]
public class GraphLoadBenchmarks
{
    private const int ObjectCount = 10_000;

    /// <summary>
    /// Written unchanged to each graph file, so the files differ only by path. Nothing here raises
    /// "hit" or runs a frame, so the counting and the wait are loaded but not executed.
    /// </summary>
    private const string SmallGraph = """
        {"format": 1, "variables": {"hits": 0}, "units": [
          {"id": "hit", "type": "CustomEvent", "name": "hit"},
          {"id": "get", "type": "GetGraphVariable", "variable": "hits"},
          {"id": "plus", "type": "Add", "defaults": {"b": 1}},
          {"id": "set", "type": "SetGraphVariable", "variable": "hits"},
          {"id": "wait", "type": "Wait", "defaults": {"seconds": 0.5}},
          {"id": "hide", "type": "SetActive", "defaults": {"active": false}}
        ], "connections": [
          {"from": {"unit": "hit", "port": "trigger"}, "to": {"unit": "set", "port": "in"}},
          {"from": {"unit": "get", "port": "value"}, "to": {"unit": "plus", "port": "a"}},
          {"from": {"unit": "plus", "port": "result"}, "to": {"unit": "set", "port": "value"}},
          {"from": {"unit": "set", "port": "out"}, "to": {"unit": "wait", "port": "in"}},
          {"from": {"unit": "wait", "port": "out"}, "to": {"unit": "hide", "port": "in"}}
        ]}
        """;

    private string folder = null!;
    private string scenePath = null!;
    private SceneLoader loader = null!;

    /// <summary>How many distinct graph files the objects name between them.</summary>
    [Params(1, 100)]
    public int GraphFiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The created folder gets a unique name, so separate runs do not overwrite each other's
        // files.
        folder = Directory.CreateTempSubdirectory("cannonade-graph-load-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        for (var i = 0; i < GraphFiles; i++)
        {
            File.WriteAllText(Path.Combine(folder, "rules", $"small{i}.graph.json"), SmallGraph);
        }

        // The remainder spreads the objects evenly over the files written above: with 100 files
        // ball257 names small57, with one file each object names small0. The number must stay
        // below GraphFiles, or the scene would name a file that was not written.
        var objects = Enumerable.Range(0, ObjectCount).Select(i =>
            $$"""{"id": "ball{{i}}", "components": [{"type": "Graph", "fields": {"graph": "rules/small{{i % GraphFiles}}.graph.json"} }]}""");
        scenePath = Path.Combine(folder, "level.scene.json");
        File.WriteAllText(scenePath, $$"""{"format": 1, "objects": [{{string.Join(",\n", objects)}}]}""");

        var runtime = new GraphRuntime(UnitRegistry.WithStandardUnits());
        var components = ComponentRegistry.WithEngineComponents();
        runtime.RegisterComponents(components);
        loader = new SceneLoader(components);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int LoadTenThousandObjectsGraphs()
    {
        // A new scene per call keeps objects from piling up between calls; its disposal at the end
        // of the method counts towards the measured time.
        using var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.Load(loader.Load(scenePath));
        return scene.Objects.Count;
    }
}
