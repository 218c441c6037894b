using System.Net.Http.Headers;
using DuckDB.NET.Data;

namespace Cannonade.Collector.Tests.Fixtures;

/// <summary>
/// The built collector as a child process on a free loopback port, with its own data folder and
/// test keys from the environment (as a deployment sets them). Restarting keeps the port and data.
/// </summary>
internal sealed class RunningCollector : IDisposable
{
    public const string WriteKey = "test-write-key-0123456789";
    public const string ReadKey = "test-read-key-0123456789";

    private readonly IReadOnlyDictionary<string, string?> settings;
    private ChildProcess? process;

    private RunningCollector(string folder, IReadOnlyDictionary<string, string?> extra)
    {
        Folder = folder;
        Port = Loopback.FreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
        var all = new Dictionary<string, string?>
        {
            ["Collector__Games__0__Id"] = "cannonade",
            ["Collector__Games__0__WriteKey"] = WriteKey,
            ["Collector__Games__0__ReadKey"] = ReadKey,
            ["Collector__DuckDbPath"] = DuckDbPath,
            ["Logging__LogLevel__Default"] = "Warning",
        };
        foreach (var (name, value) in extra)
        {
            all[name] = value;
        }

        settings = all;
    }

    public string Folder { get; }

    public int Port { get; }

    public Uri Url { get; }

    public string DuckDbPath => Path.Combine(Folder, "events.duckdb");

    public string Output => process?.Output ?? "";

    /// <summary>Starts a collector in <paramref name="folder"/>; <paramref name="extra"/> sets more of its settings (Collector__…).</summary>
    public static RunningCollector Start(string folder, IReadOnlyDictionary<string, string?>? extra = null)
    {
        var collector = new RunningCollector(folder, extra ?? new Dictionary<string, string?>());
        collector.Restart();
        return collector;
    }

    public static HttpClient Client(string? key = WriteKey)
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        if (key is not null)
        {
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }

        return http;
    }

    /// <summary>Starts the process (again) and waits for /health to answer.</summary>
    public void Restart()
    {
        process?.Dispose();
        process = ChildProcess.Start("Cannonade.Collector.dll", ["--urls", Url.ToString()], settings);
        using var http = Client(null);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
            {
                Assert.Fail($"the collector ended on start: {process.Output}");
            }
            try
            {
                using var health = http.GetAsync(new Uri(Url, "health")).GetAwaiter().GetResult();
                if (health.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            Thread.Sleep(100);
        }

        var output = process.Output;
        process.Dispose();
        Assert.Fail($"the collector did not answer /health within 30 s: {output}");
    }

    /// <summary>SIGKILL: the collector ends mid-request, nothing flushed.</summary>
    public void Kill() => process?.Kill();

    /// <summary>Stops the collector cleanly, so its DuckDB file can be read.</summary>
    public void Stop() => process?.Stop();

    /// <summary>Stops the collector and counts the stored events, and the distinct idempotency keys among them.</summary>
    public (long Rows, long Keys) StoredCounts()
    {
        Stop();
        using var connection = new DuckDBConnection($"Data Source={DuckDbPath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*), count(DISTINCT (install_id, session_id, sequence)) FROM events";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)));
    }

    public void Dispose() => process?.Dispose();
}
