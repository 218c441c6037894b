/*
 * Builds a running scene from JSON text for the benchmarks to raise events on, and turns short
 * port pairs into the connection JSON such text needs.
 */
namespace Cannonade.Benchmarks.Graphs;

using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>A headless scene with the graph runtime, loaded from scene text, started with one frame.</summary>
internal sealed class GraphBench
{
    public GraphBench(string sceneText, IGraphObserver? observer = null)
    {
        Runtime = new GraphRuntime(UnitRegistry.WithStandardUnits(), observer);
        var components = ComponentRegistry.WithEngineComponents();
        // Must precede Parse, so the registry knows the graph component type when the scene text
        // names it.
        Runtime.RegisterComponents(components);
        var loader = new SceneLoader(components);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        Scene.Load(loader.Parse(sceneText, "bench.scene.json"));
        new GameLoop(Scene, loader).RunFrames(1);
    }

    public GraphRuntime Runtime { get; }

    public Scene Scene { get; }

    /// <summary>
    /// "run.trigger -&gt; setX.in" becomes from unit run, port trigger, to unit setX, port in; a
    /// pair without the spaced arrow throws on ends[1].
    /// </summary>
    public static string Connect(params string[] pairs) => string.Join(", ", pairs.Select(pair =>
    {
        var ends = pair.Split(" -> ");
        var from = ends[0].Split('.');
        var to = ends[1].Split('.');
        // The space between the closing braces keeps them from reading as an interpolation end.
        return $$"""{"from": {"unit": "{{from[0]}}", "port": "{{from[1]}}"}, "to": {"unit": "{{to[0]}}", "port": "{{to[1]}}"} }""";
    }));
}
