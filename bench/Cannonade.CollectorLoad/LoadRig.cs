using System.Globalization;

namespace Cannonade.CollectorLoad;

/// <summary>
/// What a load runs against: collectors (Release builds, child processes) over a ClickHouse of the
/// load's own, or one collector over DuckDB, in a temporary folder removed at the end.
/// </summary>
internal sealed class LoadRig : IDisposable
{
    private readonly DirectoryInfo work;
    private readonly List<CollectorProcess> collectors;

    private LoadRig(DirectoryInfo work, ClickHouse? clickHouse, List<CollectorProcess> collectors)
    {
        this.work = work;
        ClickHouse = clickHouse;
        this.collectors = collectors;
    }

    public ClickHouse? ClickHouse { get; }

    public IReadOnlyList<CollectorProcess> Collectors => collectors;

    public Uri[] Urls => [.. collectors.Select(collector => collector.Url)];

    public string Folder => work.FullName;

    public static LoadRig Start(LoadOptions options)
    {
        var root = LoadOptions.RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("cannonade-load-");
        var collectors = new List<CollectorProcess>();
        var rig = new LoadRig(work, options.Storage == "clickhouse" ? ClickHouse.Start(Path.Combine(work.FullName, "clickhouse"), options.QueryLog) : null, collectors);
        try
        {
            var count = rig.ClickHouse is null ? 1 : options.Collectors;
            for (var index = 0; index < count; index++)
            {
                collectors.Add(CollectorProcess.Start(root, Path.Combine(work.FullName, $"collector-{index}"), options.Storage, rig.ClickHouse?.HttpUrl));
            }

            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    /// <summary>A run's records per second, latencies per batch and the collectors' peak memory, as lines.</summary>
    public string Describe(LoadResult result)
    {
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"  stored {result.Accepted} records ({result.Failed} batches failed) in {result.Elapsed.TotalSeconds:F2} s: {result.Accepted / result.Elapsed.TotalSeconds:F0} records/s"),
            string.Create(CultureInfo.InvariantCulture, $"  batch latency p50 {result.Percentile(0.50):F1} ms, p99 {result.Percentile(0.99):F1} ms, max {result.Percentile(1.0):F1} ms"),
        };
        lines.AddRange(collectors.Select(collector => string.Create(CultureInfo.InvariantCulture, $"  collector {collector.Url}: peak resident memory {collector.PeakResidentMegabytes():F0} MiB")));
        return string.Join(Environment.NewLine, lines);
    }

    public void Dispose()
    {
        foreach (var collector in collectors)
        {
            collector.Dispose();
        }

        ClickHouse?.Dispose();
        try
        {
            work.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A server's last files; the temp folder's cleaning takes them.
        }
    }
}
