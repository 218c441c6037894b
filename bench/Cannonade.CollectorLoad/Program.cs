using System.Diagnostics;
using System.Globalization;
using Cannonade.CollectorLoad;

// Load on the collector: simulated clients on loopback, each sending its records in batches,
// against collectors over ClickHouse (or one over DuckDB), beside clickhouse-client inserting the
// same rows in bulk. Bounded in count (the clients and records given) and in time (--timeout).
// dotnet run -c Release --project bench/Cannonade.CollectorLoad -- --storage clickhouse|duckdb [--clients 1000] [--records 200] [--batch 50] [--collectors 2]
// The same as BenchmarkDotNet benchmarks (the load, and the collector's per-batch work in process):
// dotnet run -c Release --project bench/Cannonade.CollectorLoad -- benchmark --filter '*'
if (args.Length > 0 && args[0] == "benchmark")
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(LoadOptions).Assembly).Run(args[1..]);
    return 0;
}

var options = LoadOptions.Parse(args);
var root = LoadOptions.RepositoryRoot();
var work = Directory.CreateTempSubdirectory("cannonade-load-");
using var deadline = new CancellationTokenSource(options.Timeout);
var report = new List<string>();
ClickHouse? clickHouse = null;
var collectors = new List<CollectorProcess>();
try
{
    if (options.Storage == "clickhouse")
    {
        clickHouse = ClickHouse.Start(Path.Combine(work.FullName, "clickhouse"));
    }

    var count = options.Storage == "clickhouse" ? options.Collectors : 1;
    for (var index = 0; index < count; index++)
    {
        collectors.Add(CollectorProcess.Start(root, Path.Combine(work.FullName, $"collector-{index}"), options.Storage, clickHouse?.HttpUrl));
    }

    using var clients = new SimulatedClients(options, collectors.Select(collector => collector.Url).ToArray());
    await clients.WarmUpAsync(deadline.Token);
    var processorBefore = collectors.Select(collector => collector.ProcessorTime()).ToArray();
    var serverBefore = clickHouse?.ProcessorTime() ?? TimeSpan.Zero;
    var result = await clients.RunAsync(deadline.Token);
    var processorUsed = collectors.Select((collector, index) => collector.ProcessorTime() - processorBefore[index]).ToArray();
    var serverUsed = (clickHouse?.ProcessorTime() ?? TimeSpan.Zero) - serverBefore;
    report.Add(string.Create(CultureInfo.InvariantCulture, $"{options.Storage}: {options.Clients} clients x {options.Records} records in batches of {options.Batch} over {count} collector(s)"));
    report.Add(string.Create(CultureInfo.InvariantCulture, $"  stored {result.Accepted} records ({result.Failed} batches failed) in {result.Elapsed.TotalSeconds:F2} s: {result.Accepted / result.Elapsed.TotalSeconds:F0} records/s"));
    report.Add(string.Create(CultureInfo.InvariantCulture, $"  batch latency p50 {result.Percentile(0.50):F1} ms, p99 {result.Percentile(0.99):F1} ms, max {result.Percentile(1.0):F1} ms"));
    foreach (var (collector, index) in collectors.Select((collector, index) => (collector, index)))
    {
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  collector {collector.Url}: peak resident memory {collector.PeakResidentMegabytes():F0} MiB, processor {processorUsed[index].TotalSeconds:F2} s"));
    }

    if (clickHouse is not null)
    {
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  clickhouse-server: processor {serverUsed.TotalSeconds:F2} s during the run"));
        var rows = clients.AllRecordsAsRows();
        var anchorBefore = clickHouse.ProcessorTime();
        var watch = Stopwatch.StartNew();
        clickHouse.BulkInsert(rows, Path.Combine(work.FullName, "anchor.jsonl"));
        watch.Stop();
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  clickhouse-server: processor {(clickHouse.ProcessorTime() - anchorBefore).TotalSeconds:F2} s during the anchor"));
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  anchor: clickhouse-client bulk insert of the same {rows.Count} rows in {watch.Elapsed.TotalSeconds:F2} s: {rows.Count / watch.Elapsed.TotalSeconds:F0} rows/s"));
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  stored in ClickHouse (FINAL): {clickHouse.Count("SELECT count() FROM cannonade.events FINAL")}, of which {clients.WarmUpRecords} sent to warm up before the clock"));
    }
}
finally
{
    foreach (var collector in collectors)
    {
        collector.Dispose();
    }

    clickHouse?.Dispose();
    try
    {
        work.Delete(recursive: true);
    }
    catch (IOException)
    {
        // A server's last files; the temp folder's cleaning takes them.
    }
}

foreach (var line in report)
{
    Console.WriteLine(line);
}

return 0;
