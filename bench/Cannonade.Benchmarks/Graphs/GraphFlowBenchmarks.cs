namespace Cannonade.Benchmarks.Graphs;

using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Graphs.Events;
using Cannonade.Tracing;

/// <summary>
/// One flow through a dozen arithmetic, variable and branch units (x = (x + 3) * 0.5; count up or
/// down by whether x > 2), started by a custom event, beside the same rule written in C#. A second
/// graph row starts the same flow at its event unit, without the raise's lookup of listeners. The
/// cache-miss row raises with two instances of the name in turn, so each raise matches the name;
/// the observer row raises with the trace observer installed, as a game session does.
/// </summary>
[MemoryDiagnoser]
public class GraphFlowBenchmarks
{
    private static readonly object?[] NoArguments = [];

    private readonly string run = "run";
    private readonly string runElsewhere = new("run".AsSpan());
    private GraphBench bench = null!;
    private SceneObject rules = null!;
    private TraceEvents events = null!;
    private GraphBench observed = null!;
    private SceneObject observedRules = null!;
    private GraphInstance instance = null!;
    private EventUnit[] listener = null!;
    private double x = 1;
    private double count;

    /// <summary>The scene of the flow measured here: the object "rules" with one graph listening for "run".</summary>
    internal static string DozenUnitScene()
    {
        var graph = $$"""
            {"format": 1, "variables": {"x": 1, "count": 0}, "units": [
              {"id": "run", "type": "CustomEvent", "name": "run"},
              {"id": "getX", "type": "GetGraphVariable", "variable": "x"},
              {"id": "plus", "type": "Add", "defaults": {"b": 3} },
              {"id": "half", "type": "Multiply", "defaults": {"b": 0.5} },
              {"id": "setX", "type": "SetGraphVariable", "variable": "x"},
              {"id": "isBig", "type": "Greater", "defaults": {"b": 2} },
              {"id": "branch", "type": "Branch"},
              {"id": "getCount", "type": "GetGraphVariable", "variable": "count"},
              {"id": "up", "type": "Add", "defaults": {"b": 1} },
              {"id": "down", "type": "Subtract", "defaults": {"b": 1} },
              {"id": "setUp", "type": "SetGraphVariable", "variable": "count"},
              {"id": "setDown", "type": "SetGraphVariable", "variable": "count"}
            ], "connections": [{{GraphBench.Connect(
                "run.trigger -> setX.in", "getX.value -> plus.a", "plus.result -> half.a", "half.result -> setX.value",
                "setX.out -> branch.in", "getX.value -> isBig.a", "isBig.result -> branch.condition",
                "branch.true -> setUp.in", "branch.false -> setDown.in",
                "getCount.value -> up.a", "up.result -> setUp.value", "getCount.value -> down.a", "down.result -> setDown.value")}}]}
            """;
        return $$"""{"format": 1, "objects": [{"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{graph}} } }]}]}""";
    }

    [GlobalSetup]
    public void Setup()
    {
        bench = new GraphBench(DozenUnitScene());
        rules = bench.Scene.Find("rules")!;
        instance = rules.GetComponent<GraphComponent>()!.Instance!;
        listener = [instance.Definition.CustomEvents.Single()];
        events = new TraceEvents();
        observed = new GraphBench(DozenUnitScene(), new GraphTraceObserver(events));
        observedRules = observed.Scene.Find("rules")!;
        events.Clear();
    }

    [Benchmark(Baseline = true)]
    public double PlainCSharp()
    {
        x = (x + 3) * 0.5;
        if (x > 2)
        {
            count += 1;
        }
        else
        {
            count -= 1;
        }

        return count;
    }

    [Benchmark]
    public void GraphFlow() => bench.Runtime.RaiseCustomEvent(rules, "run", NoArguments);

    [Benchmark(OperationsPerInvoke = 2, Description = "GraphFlow, missing the cache")]
    public void GraphFlowMissingTheCache()
    {
        bench.Runtime.RaiseCustomEvent(rules, run, NoArguments);
        bench.Runtime.RaiseCustomEvent(rules, runElsewhere, NoArguments);
    }

    [Benchmark(Description = "GraphFlow, trace observer installed")]
    public void GraphFlowObserved()
    {
        observed.Runtime.RaiseCustomEvent(observedRules, run, NoArguments);
        events.Clear();
    }

    [Benchmark]
    public void GraphFlowStartedAtItsEvent() => instance.RunEvents(listener, hasArgument: false, argument: null);
}
