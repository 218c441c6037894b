using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cannonade.Collector.Tests.Fixtures;

/// <summary>
/// A clickhouse-server of the test's own on loopback ports, with its data in a temporary folder;
/// it can be stopped and started again on the same ports and data. Tests skip when the server is
/// not installed outside CI; in CI (.ci/run installs it) they must run.
/// </summary>
internal sealed class ClickHouseServer : IDisposable
{
    private readonly string folder;
    private Process? process;

    private ClickHouseServer(string folder, string cluster)
    {
        this.folder = folder;
        HttpPort = Loopback.FreePort();
        TcpPort = Loopback.FreePort();
        Directory.CreateDirectory(folder);
        ClusterXml = cluster;
    }

    public int HttpPort { get; }

    public int TcpPort { get; }

    public Uri Url => new($"http://127.0.0.1:{HttpPort}/");

    private string ClusterXml { get; set; }

    /// <summary>The server, or a skip (outside CI) when it is not installed.</summary>
    public static ClickHouseServer Start(string folder) => Start([folder])[0];

    /// <summary>Servers that form the cluster "two_shards" (one shard each) when more than one is asked for.</summary>
    public static IReadOnlyList<ClickHouseServer> Start(IReadOnlyList<string> folders)
    {
        RequireInstalled();
        var servers = folders.Select(each => new ClickHouseServer(each, "")).ToArray();
        if (servers.Length > 1)
        {
            var shards = string.Concat(servers.Select(server =>
                $"<shard><replica><host>127.0.0.1</host><port>{server.TcpPort}</port></replica></shard>"));
            foreach (var server in servers)
            {
                server.ClusterXml = $"<remote_servers><two_shards>{shards}</two_shards></remote_servers>";
            }
        }

        foreach (var server in servers)
        {
            server.Begin();
        }

        return servers;
    }

    public static void RequireInstalled()
    {
        if (File.Exists("/usr/bin/clickhouse-server") || File.Exists("/usr/sbin/clickhouse-server"))
        {
            return;
        }

        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "clickhouse-server is not installed, and CI must run the ClickHouse tests; .ci/run installs it");
        Assert.Skip("clickhouse-server is not installed (apt-get install clickhouse-server, as .ci/run does)");
    }

    /// <summary>Starts the server (again) and waits until it answers.</summary>
    public void Begin()
    {
        File.WriteAllText(Path.Combine(folder, "config.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
              <logger><level>warning</level><log>{folder}/server.log</log><errorlog>{folder}/error.log</errorlog><console>0</console></logger>
              <listen_host>127.0.0.1</listen_host>
              <http_port>{HttpPort}</http_port>
              <tcp_port>{TcpPort}</tcp_port>
              <path>{folder}/data/</path>
              <tmp_path>{folder}/tmp/</tmp_path>
              <user_files_path>{folder}/user_files/</user_files_path>
              <format_schema_path>{folder}/format_schemas/</format_schema_path>
              <users_config>/etc/clickhouse-server/users.xml</users_config>
              <default_profile>default</default_profile>
              <default_database>default</default_database>
              <mark_cache_size>268435456</mark_cache_size>
              {ClusterXml}
            </yandex>
            """);
        var start = new ProcessStartInfo(File.Exists("/usr/bin/clickhouse-server") ? "/usr/bin/clickhouse-server" : "/usr/sbin/clickhouse-server")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add($"--config-file={folder}/config.xml");
        process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                if (http.GetAsync(new Uri(Url, "ping")).GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // Not up yet.
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"clickhouse-server on {HttpPort} did not answer within 30 s: {(File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "")}");
    }

    /// <summary>Stops the server (SIGKILL: as abrupt as a crash); <see cref="Begin"/> brings it back.</summary>
    public void Halt()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>Runs <paramref name="sql"/> and returns its TabSeparated answer, trimmed.</summary>
    public string Query(string sql)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var response = http.PostAsync(Url, new StringContent(sql, Encoding.UTF8)).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"ClickHouse refused '{sql}': {text}");
        return text.Trim();
    }

    public long Count(string sql) => long.Parse(Query(sql), CultureInfo.InvariantCulture);

    public void Dispose() => Halt();
}
