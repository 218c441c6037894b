namespace Cannonade.Benchmarks.Graphs;

using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Scenes;
using Cannonade.Tracing;

/// <summary>
/// A custom event raised with one argument on an object whose ten graph components each listen for
/// it and store the argument, beside ten plain C# handlers that store it. A second graph row raises
/// it by the listeners' own spelling of the name, and a third on objects without graphs, which
/// must allocate nothing. The runtime keeps the listeners of the last raise
/// (target and name instance): the cache-miss rows alternate two instances of the name, so every
/// raise pays the name match; the observer rows raise as a game session does, with the trace
/// observer installed and the frame's events forgotten as a run without a trace forgets them.
/// </summary>
[MemoryDiagnoser]
public class CustomEventBenchmarks
{
    private readonly object?[] arguments = ["reward"];
    private readonly object?[] stored = new object?[10];
    private Action<object?>[] handlers = null!;
    private readonly string exactName = "On Rewarded Ad Finished";
    private readonly string sameNameElsewhere = new("On Rewarded Ad Finished".AsSpan());
    private GraphBench bench = null!;
    private SceneObject ads = null!;
    private SceneObject plain = null!;
    private SceneObject otherPlain = null!;
    private TraceEvents events = null!;
    private GraphBench observed = null!;
    private SceneObject observedAds = null!;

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
        events = new TraceEvents();
        observed = new GraphBench($$"""{"format": 1, "objects": [{"id": "ads", "components": [{{components}}]}]}""", new GraphTraceObserver(events));
        observedAds = observed.Scene.Find("ads")!;
        events.Clear();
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
    [Benchmark(OperationsPerInvoke = 2)]
    public void RaiseOnObjectsWithoutGraphs()
    {
        bench.Runtime.RaiseCustomEvent(plain, "On Rewarded Ad Finished", arguments);
        bench.Runtime.RaiseCustomEvent(otherPlain, "On Rewarded Ad Finished", arguments);
    }

    [Benchmark(OperationsPerInvoke = 2, Description = "RaiseToTenListeners, missing the cache")]
    public void RaiseMissingTheCache()
    {
        bench.Runtime.RaiseCustomEvent(ads, exactName, arguments);
        bench.Runtime.RaiseCustomEvent(ads, sameNameElsewhere, arguments);
    }

    [Benchmark(Description = "RaiseToTenListeners, trace observer installed")]
    public void RaiseObserved()
    {
        observed.Runtime.RaiseCustomEvent(observedAds, exactName, arguments);
        events.Clear();
    }

    [Benchmark(OperationsPerInvoke = 2, Description = "RaiseToTenListeners, trace observer installed, missing the cache")]
    public void RaiseObservedMissingTheCache()
    {
        observed.Runtime.RaiseCustomEvent(observedAds, exactName, arguments);
        observed.Runtime.RaiseCustomEvent(observedAds, sameNameElsewhere, arguments);
        events.Clear();
    }
}
