namespace Cannonade.Benchmarks.Graphs;

using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Scenes;

/// <summary>
/// A custom event raised with one argument on an object whose ten graph components each listen for
/// it and store the argument, beside ten plain C# handlers that store it. A second graph row raises
/// it by the listeners' own spelling of the name, and a third on objects without graphs, which
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CustomEventBenchmarks
{
    private readonly object?[] arguments = ["reward"];
    private readonly object?[] stored = new object?[10];
    private Action<object?>[] handlers = null!;
    private GraphBench bench = null!;
    private SceneObject ads = null!;
    private SceneObject plain = null!;
    private SceneObject otherPlain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var listener = $$"""
            {"format": 1, "variables": {"last": null}, "units": [
              {"id": "listen", "type": "CustomEvent", "name": "On Rewarded Ad Finished", "arguments": 1},
              {"id": "store", "type": "SetGraphVariable", "variable": "last"}
            ], "connections": [{{GraphBench.Connect("listen.trigger -> store.in", "listen.argument -> store.value")}}]}
            """;
        var components = string.Join(", ", Enumerable.Repeat($$"""{"type": "Graph", "fields": {"graph": {{listener}} } }""", 10));
        bench = new GraphBench($$"""{"format": 1, "objects": [{"id": "ads", "components": [{{components}}]}, {"id": "plain"}, {"id": "otherPlain"}]}""");
        ads = bench.Scene.Find("ads")!;
        plain = bench.Scene.Find("plain")!;
        otherPlain = bench.Scene.Find("otherPlain")!;
        handlers = [.. Enumerable.Range(0, 10).Select(i => (Action<object?>)(argument => stored[i] = argument))];
    }

    [Benchmark(Baseline = true)]
    public void PlainHandlers()
    {
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i](arguments[0]);
        }
    }

    [Benchmark]
    public void RaiseToTenListeners() => bench.Runtime.RaiseCustomEvent(ads, " on rewarded ad finished ", arguments);

    /// <summary>The same raise with the name exactly as the listeners spell it: what the name match costs.</summary>
    [Benchmark]
    public void RaiseToTenListenersByExactName() => bench.Runtime.RaiseCustomEvent(ads, "On Rewarded Ad Finished", arguments);

    /// <summary>Raises on two objects without graph components in turn, so neither is the last raise's.</summary>
    [Benchmark]
    public void RaiseOnObjectsWithoutGraphs()
    {
        bench.Runtime.RaiseCustomEvent(plain, "On Rewarded Ad Finished", arguments);
        bench.Runtime.RaiseCustomEvent(otherPlain, "On Rewarded Ad Finished", arguments);
    }
}
