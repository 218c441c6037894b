/*
 * Measures whole loads against a single collector: the rig and a warm-up come first, then each
 * iteration gets its own set of clients, runs them once, prints the result and disposes them.
 */
using BenchmarkDotNet.Attributes;

namespace Cannonade.CollectorLoad.Benchmarks;

/// <summary>The single-machine figure: the same load against one collector over its embedded DuckDB file.</summary>
[Config(typeof(LoadJob))]
public class DuckDbLoadBenchmarks
{
    /// <summary>
    /// 1,000 clients with 200 records each make 200,000 records an operation, in 4,000 batches of
    /// 50.
    /// </summary>
    private readonly LoadOptions options = new("duckdb", 1000, 200, 50, 1, TimeSpan.FromMinutes(5));
    private LoadRig rig = null!;
    private SimulatedClients clients = null!;
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        rig = LoadRig.Start(options);
        using var warm = new SimulatedClients(options, rig.Urls, "warm");
        warm.WarmUpAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The counter gives each iteration its own prefix (run0-, run1-), so no iteration resends an
    /// earlier one's players.
    /// </summary>
    [IterationSetup]
    public void NewPlayers() => clients = new SimulatedClients(options, rig.Urls, $"run{run++}-");

    [IterationCleanup]
    public void Report()
    {
        // Needs a finished run, since the result is read from the clients before they are
        // disposed.
        Console.WriteLine(rig.Describe(clients.LastResult!));
        clients.Dispose();
    }

    [Benchmark]
    public long OneCollector() => clients.RunAsync(CancellationToken.None).GetAwaiter().GetResult().Accepted;

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
