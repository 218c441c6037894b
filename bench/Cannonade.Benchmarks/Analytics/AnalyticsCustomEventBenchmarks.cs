/*
 * Measures what raising a custom event costs when its flow runs on into the analytics unit. Setup
 * builds a graph runtime whose units report to an analytics service over a discarding sink, then
 * loads a scene with one object, sender, that carries a graph of three separate event flows. Each
 * benchmark raises one of those events by name on that object, so parsing and wiring stay outside
 * the measured time.
 */
namespace Cannonade.Benchmarks.Analytics;

using BenchmarkDotNet.Attributes;
using Cannonade.Analytics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// A custom event whose listener flow enters the analytics unit: by name alone, and with an
/// eight-entry dictionary stored as the port's default (so the graph builds nothing per send).
/// The baseline raises to a listener that leads nowhere, the runtime's share of each send.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsCustomEventBenchmarks
{
    private readonly object?[] noArguments = [];
    private GraphRuntime runtime = null!;
    private SceneObject sender = null!;

    [GlobalSetup]
    public void Setup()
    {
        var analytics = new AnalyticsService(new AnalyticsSettings(), new DiscardingAnalyticsSink());
        analytics.Initialize();
        // The units are bound to this analytics service before the runtime is built on them, so
        // the graph's AnalyticsCustomEvent units report to it.
        var units = GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, NullLogger.Instance);
        runtime = new GraphRuntime(units);
        var components = ComponentRegistry.WithEngineComponents();
        // Has to come before the scene is parsed, because its object uses the Graph component
        // type.
        runtime.RegisterComponents(components);
        var loader = new SceneLoader(components);
        var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        const string parameters = """
            {"level": 3, "attempt": 1, "hit": true, "angle": 41.5, "force": 12.25, "target": "tower", "ball": "iron", "bonus": null}
            """;
        // Both holes paste raw JSON, so the parameters arrive as an object, not a string. The
        // space between closing braces is needed: a $$ raw string rejects a literal pair.
        var graph = $$"""
            {"format": 1, "units": [
              {"id": "whenNothing", "type": "CustomEvent", "name": "Nothing"},
              {"id": "whenPlain", "type": "CustomEvent", "name": "Send Plain"},
              {"id": "plain", "type": "AnalyticsCustomEvent", "defaults": {"id": "level_start"} },
              {"id": "whenEight", "type": "CustomEvent", "name": "Send Eight"},
              {"id": "eight", "type": "AnalyticsCustomEvent", "defaults": {"id": "ball_hit", "parameters": {{parameters}}} }
            ], "connections": [{{Connect("whenPlain.trigger -> plain.in", "whenEight.trigger -> eight.in")}}]}
            """;
        scene.Load(loader.Parse($$"""{"format": 1, "objects": [{"id": "sender", "components": [{"type": "Graph", "fields": {"graph": {{graph}}} }]}]}""", "bench.scene.json"));
        new GameLoop(scene, loader).RunFrames(1);
        sender = scene.Find("sender")!;
    }

    [Benchmark(Baseline = true)]
    public void ListenerOnly() => runtime.RaiseCustomEvent(sender, "Nothing", noArguments);

    [Benchmark]
    public void NoDictionary() => runtime.RaiseCustomEvent(sender, "Send Plain", noArguments);

    [Benchmark]
    public void EightEntries() => runtime.RaiseCustomEvent(sender, "Send Eight", noArguments);

    /// <summary>
    /// Splits each pair at the arrow and each end at its dot: "whenPlain.trigger -&gt; plain.in"
    /// gives from unit whenPlain, port trigger, to unit plain, port in.
    /// </summary>
    private static string Connect(params string[] pairs) => string.Join(", ", pairs.Select(pair =>
    {
        var ends = pair.Split(" -> ");
        var from = ends[0].Split('.');
        var to = ends[1].Split('.');
        return $$"""{"from": {"unit": "{{from[0]}}", "port": "{{from[1]}}"}, "to": {"unit": "{{to[0]}}", "port": "{{to[1]}}"} }""";
    }));
}
