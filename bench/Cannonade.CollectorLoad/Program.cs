using System.Diagnostics;
using System.Globalization;
using Cannonade.CollectorLoad;

// Load on the collector: simulated clients on loopback, each sending its records in batches,
// against collectors over ClickHouse (or one over DuckDB), beside clickhouse-client inserting the
// same rows in bulk. Bounded in count (the clients and records given) and in time (--timeout).
// dotnet run -c Release --project bench/Cannonade.CollectorLoad -- --storage clickhouse|duckdb [--clients 1000] [--records 200] [--batch 50] [--collectors 2] [--query-log]
// The same as BenchmarkDotNet benchmarks (the load, and the collector's per-batch work in process):
// dotnet run -c Release --project bench/Cannonade.CollectorLoad -- benchmark --filter '*'
if (args.Length > 0 && args[0] == "benchmark")
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(LoadOptions).Assembly).Run(args[1..]);
    return 0;
}

var options = LoadOptions.Parse(args);
using var deadline = new CancellationTokenSource(options.Timeout);
var report = new List<string>();
using (var rig = LoadRig.Start(options))
{
    var clickHouse = rig.ClickHouse;
    using var clients = new SimulatedClients(options, rig.Urls);
    await clients.WarmUpAsync(deadline.Token);
    var processorBefore = rig.Collectors.Select(collector => collector.ProcessorTime()).ToArray();
    var serverBefore = clickHouse?.ProcessorTime() ?? TimeSpan.Zero;
    var ownBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var result = await clients.RunAsync(deadline.Token);
    var ownUsed = Process.GetCurrentProcess().TotalProcessorTime - ownBefore;
    var processorUsed = rig.Collectors.Select((collector, index) => collector.ProcessorTime() - processorBefore[index]).ToArray();
    var serverUsed = (clickHouse?.ProcessorTime() ?? TimeSpan.Zero) - serverBefore;
    report.Add(string.Create(CultureInfo.InvariantCulture, $"{options.Storage}: {options.Clients} clients x {options.Records} records in batches of {options.Batch} over {rig.Collectors.Count} collector(s)"));
    report.Add(rig.Describe(result));
    report.Add(string.Join(", ", processorUsed.Select(used => string.Create(CultureInfo.InvariantCulture, $"{used.TotalSeconds:F2} s"))).Insert(0, "  collectors' processor time during the run: "));
    // The clients share the machine: their own time shows whether they, not the collectors, set the pace.
    report.Add(string.Create(CultureInfo.InvariantCulture, $"  the clients' own processor time (this program): {ownUsed.TotalSeconds:F2} s"));
    if (clickHouse is not null)
    {
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  clickhouse-server: processor {serverUsed.TotalSeconds:F2} s during the run"));
        var rows = clients.AllRecordsAsRows();
        var anchorFile = Path.Combine(rig.Folder, "anchor.jsonl");
        clickHouse.PrepareBulkInsert(rows, anchorFile);
        var anchorBefore = clickHouse.ProcessorTime();
        var watch = Stopwatch.StartNew();
        clickHouse.BulkInsert(anchorFile);
        watch.Stop();
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  clickhouse-server: processor {(clickHouse.ProcessorTime() - anchorBefore).TotalSeconds:F2} s during the anchor"));
        report.Add(string.Create(CultureInfo.InvariantCulture, $"  anchor: clickhouse-client bulk insert of the same {rows.Count} rows in {watch.Elapsed.TotalSeconds:F2} s: {rows.Count / watch.Elapsed.TotalSeconds:F0} rows/s"));
        if (options.QueryLog)
        {
            report.Add(clickHouse.QueryKinds());
        }

        report.Add(string.Create(CultureInfo.InvariantCulture, $"  stored in ClickHouse (FINAL): {clickHouse.Count("SELECT count() FROM cannonade.events FINAL")}, of which {clients.WarmUpRecords} sent to warm up before the clock"));
    }
}

foreach (var line in report)
{
    Console.WriteLine(line);
}

return 0;
