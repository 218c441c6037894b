using BenchmarkDotNet.Attributes;

namespace Cannonade.CollectorLoad.Benchmarks;

/// <summary>
/// The load goal as a benchmark: 1,000 clients each sending 200 records in batches of 50 to two
/// collectors over one ClickHouse, against clickhouse-client inserting the same rows in bulk (the
/// baseline). One operation is the whole load; its records per second are 200,000 over its time,
/// and the Ratio column is the anchor's rate over ours (at most 2 is the goal).
/// </summary>
[Config(typeof(LoadJob))]
public class ClickHouseLoadBenchmarks
{
    private readonly LoadOptions options = new("clickhouse", 1000, 200, 50, 2, TimeSpan.FromMinutes(5));
    private LoadRig rig = null!;
    private SimulatedClients clients = null!;
    private string anchorFile = "";
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        rig = LoadRig.Start(options);
        using var warm = new SimulatedClients(options, rig.Urls, "warm");
        warm.WarmUpAsync(CancellationToken.None).GetAwaiter().GetResult();
        anchorFile = Path.Combine(rig.Folder, "anchor.jsonl");
        rig.ClickHouse!.PrepareBulkInsert(new SimulatedClients(options, rig.Urls, "anchor").AllRecordsAsRows(), anchorFile);
    }

    // Each run's clients are new players, so every record is new to the store. (Set up for the
    // anchor too, so both run once per iteration in one job and the Ratio column compares them.)
    [IterationSetup]
    public void NewPlayers() => clients = new SimulatedClients(options, rig.Urls, $"run{run++}-");

    [IterationCleanup]
    public void Report()
    {
        if (clients.LastResult is { } result)
        {
            Console.WriteLine(rig.Describe(result));
        }

        clients.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ClickHouseClientBulkInsert() => rig.ClickHouse!.BulkInsert(anchorFile);

    [Benchmark]
    public long TwoCollectors() => clients.RunAsync(CancellationToken.None).GetAwaiter().GetResult().Accepted;

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
