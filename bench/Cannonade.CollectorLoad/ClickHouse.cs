/*
 * Runs a private database server as a child process and talks to it in two ways: SQL over HTTP for
 * set-up, counts and the query report, and the command-line client over TCP for the bulk insert.
 * Start writes the configuration into the given folder, launches the server and returns only once
 * it answers a query. PrepareBulkInsert must come before BulkInsert, as it makes both the table
 * and the file the insert reads. Dispose ends the process but leaves the folder to the caller.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cannonade.CollectorLoad;

/// <summary>A clickhouse-server of the load's own on loopback ports, and clickhouse-client for the anchor.</summary>
internal sealed class ClickHouse : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Only clickhouse-client uses this port; queries from this process go to HttpUrl.
    /// </summary>
    private readonly int tcpPort;

    private ClickHouse(Process process, Uri httpUrl, int tcpPort)
    {
        this.process = process;
        HttpUrl = httpUrl;
        this.tcpPort = tcpPort;
    }

    public Uri HttpUrl { get; }

    /// <param name="folder">The server's own folder.</param>
    /// <param name="logQueries">Whether every query is noted in <c>system.query_log</c> (see <see cref="QueryKinds"/>).</param>
    public static ClickHouse Start(string folder, bool logQueries = false)
    {
        Directory.CreateDirectory(folder);
        var http = CollectorProcess.FreePort();
        var tcp = CollectorProcess.FreePort();
        // Data, temporary files and logs all go under the given folder, which keeps this server
        // apart from an installed one. The users file is the installed one unless queries are
        // logged, when the copy written below takes its place.
        File.WriteAllText(Path.Combine(folder, "config.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
              <logger><level>warning</level><log>{folder}/server.log</log><errorlog>{folder}/error.log</errorlog><console>0</console></logger>
              <listen_host>127.0.0.1</listen_host>
              <http_port>{http}</http_port>
              <tcp_port>{tcp}</tcp_port>
              <path>{folder}/data/</path>
              <tmp_path>{folder}/tmp/</tmp_path>
              <user_files_path>{folder}/user_files/</user_files_path>
              <format_schema_path>{folder}/format_schemas/</format_schema_path>
              <users_config>{(logQueries ? $"{folder}/users.xml" : "/etc/clickhouse-server/users.xml")}</users_config>
              <query_log><database>system</database><table>query_log</table><flush_interval_milliseconds>500</flush_interval_milliseconds></query_log>
              <default_profile>default</default_profile>
              <default_database>default</default_database>
              <mark_cache_size>1073741824</mark_cache_size>
            </yandex>
            """);
        if (logQueries)
        {
            // Debian's users file, with the default profile logging every query.
            var users = File.ReadAllText("/etc/clickhouse-server/users.xml");
            // The position just after the first opening default tag, so the setting becomes the
            // first child of that element.
            var profile = users.IndexOf("<default>", StringComparison.Ordinal) + "<default>".Length;
            File.WriteAllText(Path.Combine(folder, "users.xml"), users.Insert(profile, "<log_queries>1</log_queries>"));
        }

        var start = new ProcessStartInfo("clickhouse-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add($"--config-file={folder}/config.xml");
        var process = Process.Start(start)!;
        // Both outputs are redirected, so they must be drained: a full pipe would block the server
        // in the middle of a write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ClickHouse(process, new Uri($"http://127.0.0.1:{http}/"), tcp);
        // Up to 300 tries with 100 ms between them, so about 30 seconds of waiting plus the time
        // of the queries. Query throws the same exception for a refused connection and for an
        // error status, so either leads to another try.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                server.Query("SELECT 1");
                return server;
            }
            catch (HttpRequestException)
            {
                Thread.Sleep(100);
            }
        }

        // The caller never receives the instance on this path, so the child process has to be
        // ended here.
        server.Dispose();
        throw new InvalidOperationException("clickhouse-server did not come up.");
    }

    /// <summary>
    /// Posts the statement as the request body and blocks for the answer. The trim takes off the
    /// line end that follows a result, and an error status becomes an exception carrying the
    /// server's own message.
    /// </summary>
    public string Query(string sql)
    {
        using var http = new HttpClient();
        using var response = http.PostAsync(HttpUrl, new StringContent(sql, Encoding.UTF8)).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return response.IsSuccessStatusCode ? text.Trim() : throw new HttpRequestException(text);
    }

    /// <summary>
    /// The statement must yield a single whole number; anything else fails in the parse.
    /// </summary>
    public long Count(string sql) => long.Parse(Query(sql), CultureInfo.InvariantCulture);

    /// <summary>
    /// Each kind of query on the collector's tables since the server started (warm-up included):
    /// how many, their mean and p99 time on the server, and the rows they read and wrote. Needs
    /// the server started with query logging.
    /// </summary>
    public string QueryKinds()
    {
        // Log entries reach the table in intervals (500 ms in the configuration above), so without
        // a flush the latest queries would be missing from the report.
        Query("SYSTEM FLUSH LOGS");
        // Queries are grouped by their first 48 characters, so statements that differ only further
        // on count as one kind.
        return Query("""
            SELECT substring(query, 1, 48) AS kind, count() AS queries, round(avg(query_duration_ms), 1) AS mean_ms,
                round(quantile(0.99)(query_duration_ms)) AS p99_ms, round(avg(read_rows)) AS mean_rows_read, sum(written_rows) AS rows_written
            FROM system.query_log WHERE type = 2 AND query LIKE '%cannonade.%' GROUP BY kind ORDER BY queries DESC
            FORMAT PrettyCompactNoEscapes
            """);
    }

    /// <summary>Writes <paramref name="rows"/> (JSONEachRow) to <paramref name="file"/> and makes the anchor's table, like the collector's.</summary>
    public void PrepareBulkInsert(IReadOnlyList<string> rows, string file)
    {
        Query("CREATE DATABASE IF NOT EXISTS anchor");
        // Takes its structure from cannonade.events, so that table must exist before this call. IF
        // NOT EXISTS keeps an earlier anchor table along with its rows.
        Query("CREATE TABLE IF NOT EXISTS anchor.events AS cannonade.events");
        File.WriteAllLines(file, rows);
    }

    /// <summary>Inserts the rows of <paramref name="file"/> with clickhouse-client, in one bulk insert.</summary>
    public void BulkInsert(string file)
    {
        var start = new ProcessStartInfo("clickhouse-client") { UseShellExecute = false, RedirectStandardInput = true };
        start.ArgumentList.Add("--host");
        start.ArgumentList.Add("127.0.0.1");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(tcpPort.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--query");
        start.ArgumentList.Add("INSERT INTO anchor.events FORMAT JSONEachRow");
        using var client = Process.Start(start)!;
        // Copies the file's bytes straight to the underlying stream, with no decoding and encoding
        // of text on the way to add to the measured time.
        using (var rows = File.OpenRead(file))
        {
            rows.CopyTo(client.StandardInput.BaseStream);
        }

        // End of input tells the client that the rows are complete; with the pipe left open it
        // would wait for more, and the wait below would not return.
        client.StandardInput.Close();
        client.WaitForExit();
        // The exit code is the only sign of failure read here; the client's error output is not
        // redirected, so its message shows on this process's own error stream.
        if (client.ExitCode != 0)
        {
            throw new InvalidOperationException("clickhouse-client failed the bulk insert.");
        }
    }

    /// <summary>The processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime()
    {
        // Process keeps the figures it has read; Refresh drops them so that a later call sees the
        // time used since.
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        // Kill does not wait for the end, so this does: after Dispose the server no longer runs or
        // holds files in its folder.
        process.WaitForExit();
        process.Dispose();
    }
}
