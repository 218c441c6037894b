namespace Cannonade.Benchmarks.Graphs;

using BenchmarkDotNet.Attributes;
using Cannonade.Graphs;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// The dozen-unit flow of <see cref="GraphFlowBenchmarks"/> started at its event, unwatched (a whole
/// compiled run) and watched by an observer that does nothing: what the live graph view costs the
/// flow, and that it allocates only the boxes of the values read.
/// </summary>
[MemoryDiagnoser]
public class WatchedFlowBenchmarks
{
    private GraphBench bench = null!;
    private GraphInstance instance = null!;
    private EventUnit[] listener = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new GraphBench(GraphFlowBenchmarks.DozenUnitScene());
        instance = bench.Scene.Find("rules")!.GetComponent<GraphComponent>()!.Instance!;
        listener = [instance.Definition.CustomEvents.Single()];
    }

    [Benchmark(Baseline = true)]
    public void Unwatched()
    {
        bench.Runtime.FlowObserver = null;
        instance.RunEvents(listener, hasArgument: false, argument: null);
    }

    [Benchmark]
    public void Watched()
    {
        bench.Runtime.FlowObserver = IgnoringObserver.Instance;
        instance.RunEvents(listener, hasArgument: false, argument: null);
    }

    private sealed class IgnoringObserver : IFlowObserver
    {
        public static readonly IgnoringObserver Instance = new();

        public void FlowEntered(GraphInstance graph, ControlInput input)
        {
        }

        public void ValueRead(GraphInstance graph, ValueInput input, object? value)
        {
        }

        public void FlowFailed(GraphInstance graph, Unit? unit, string message)
        {
        }
    }
}
