namespace Cannonade.Benchmarks.Analytics;

using BenchmarkDotNet.Attributes;
using Cannonade.Analytics;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;

/// <summary>
/// An event sent in a session and written to the JSON Lines file, as the game does every frame
/// that sends one: the wall-clock time and the five identity fields on every line, the file
/// written through after each event (the worst case: one event per frame). Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SessionRecordBenchmarks
{
    private readonly Dictionary<string, object?> parameters = new() { ["level"] = 3, ["stars"] = 2, ["perfect"] = true };
    private string folder = null!;
    private JsonLinesFileSink sink = null!;
    private AnalyticsService analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("cannonade-bench-").FullName;
        sink = new JsonLinesFileSink(Path.Combine(folder, "analytics.jsonl"));
        var run = new AnalyticsRun(TimeProvider.System, Guid.NewGuid, new InstallIdField(), "1.0.0+bench", "linux-x64");
        analytics = new AnalyticsService(new AnalyticsSettings(), sink, () => 1.5, run);
        analytics.Initialize();
        analytics.BeginSession();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        analytics.EndSession();
        sink.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SendAndWriteThrough()
    {
        analytics.CustomEvent("level_complete", parameters);
        sink.Flush();
    }

    private sealed class InstallIdField : IInstallIdStore
    {
        public string? InstallId { get; private set; }

        public void SaveInstallId(string installId) => InstallId = installId;

        public void ForgetInstallId() => InstallId = null;
    }
}
