/*
 * Runs collectors against ClickHouse servers and compares what the tables hold with what was sent.
 * Three tests upload a game's outbox through GameRun and take the expected number from the
 * OutboxLedger; the escaping test posts one line itself and reads its columns back. Folder,
 * servers and collectors are opened in that order, so disposal stops the collectors first, then
 * the servers, and removes the folder last.
 */
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.EndToEnd;

/// <summary>The game's uploads stored in ClickHouse: one server, a server that goes away, and two shards.</summary>
public sealed class ClickHouseUploadTests
{
    /// <summary>
    /// No database is named here, so the queries below rely on the collector using cannonade when
    /// none is set. The URL stays valid across Halt and Begin because a server keeps its ports.
    /// </summary>
    private static Dictionary<string, string?> ClickHouseSettings(ClickHouseServer server) => new()
    {
        ["Collector__Storage"] = "clickhouse",
        ["Collector__ClickHouseUrl"] = server.Url.ToString(),
    };

    [Fact]
    public void Every_outbox_record_arrives_once_in_ClickHouse()
    {
        using var folder = new TemporaryFolder();
        using var server = ClickHouseServer.Start(folder.File("clickhouse"));
        using var collector = RunningCollector.Start(folder.File("collector"), ClickHouseSettings(server));
        var data = folder.File("game");
        var ledger = GameRun.FillOutbox(data, 2_000);
        GameRun.RunUntilSent(data, collector.Url, ledger);
        // RunUntilSent starts the game at least once even when the whole outbox is acknowledged,
        // so this is a further run over an outbox already sent.
        GameRun.RunUntilSent(data, collector.Url, ledger);

        ledger.Note();
        var records = ledger.Count;
        // Read without FINAL, so a second row for a record is counted even if a merge would later
        // remove it.
        Assert.Equal(records, server.Count("SELECT count() FROM cannonade.events"));
        // One record lost and another doubled would leave count() right, but this number would be
        // one short.
        Assert.Equal(records, server.Count("SELECT uniqExact(install_id, session_id, sequence) FROM cannonade.events"));
    }

    [Fact]
    public async Task Text_with_backslashes_tabs_and_line_breaks_is_stored_as_it_was_sent()
    {
        using var folder = new TemporaryFolder();
        using var server = ClickHouseServer.Start(folder.File("clickhouse"));
        using var collector = RunningCollector.Start(folder.File("collector"), ClickHouseSettings(server));
        var parameters = new Dictionary<string, object?> { ["level"] = 2, ["name"] = "tab\there, line\nbreak, back\\slash, \"quoted\", \u00e9" };
        // The C# literal puts 1.0\\beta into the JSON text, which parses to 1.0\beta.
        var line = Records.Line("install-escape", "session-escape", 1, parameters: parameters).Replace("1.0.0+test", "1.0\\\\beta", StringComparison.Ordinal);
        using var http = RunningCollector.Client();
        using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(Records.Batch([line]), System.Text.Encoding.UTF8), TestContext.Current.CancellationToken);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);

        var sent = System.Text.Json.JsonDocument.Parse(line).RootElement;
        // The parameters are compared as raw JSON, escapes included. TSVRaw matters because plain
        // TabSeparated output would escape the backslashes once more.
        Assert.Equal(sent.GetProperty("parameters").GetRawText(), server.Query("SELECT parameters FROM cannonade.events FORMAT TSVRaw"));
        // This column holds the decoded string, so the expected value is GetString and not the raw
        // text.
        Assert.Equal(sent.GetProperty("gameVersion").GetString(), server.Query("SELECT game_version FROM cannonade.events FORMAT TSVRaw"));
        Assert.Equal("2", server.Query("SELECT level FROM cannonade.events"));
    }

    [Fact]
    public void ClickHouse_stopped_for_ten_seconds_and_started_again_loses_and_doubles_nothing()
    {
        using var folder = new TemporaryFolder();
        using var server = ClickHouseServer.Start(folder.File("clickhouse"));
        using var collector = RunningCollector.Start(folder.File("collector"), ClickHouseSettings(server));
        var data = folder.File("game");
        var ledger = GameRun.FillOutbox(data, 40_000);
        using (var game = GameRun.Start(data, collector.Url, frames: 100_000))
        {
            // Waiting for the first acknowledged batch makes the outage fall in the middle of an
            // upload, with some records already stored.
            GameRun.WaitFor(() => GameRun.Acknowledged(data) > 0, TimeSpan.FromSeconds(30), "a first acknowledged batch");
            server.Halt();
            Thread.Sleep(TimeSpan.FromSeconds(10));
            server.Begin();
            // The game has run through the whole outage, and killing it may leave stored batches
            // that its cursor does not yet cover; the next run sends those again.
            game.Kill();
        }

        GameRun.RunUntilSent(data, collector.Url, ledger, runs: 10);
        ledger.Note();
        var records = ledger.Count;
        // FINAL reads the rows as if merged, so a batch stored twice by a retry counts once here.
        Assert.Equal(records, server.Count("SELECT count() FROM cannonade.events FINAL"));
        Assert.Equal(records, server.Count("SELECT uniqExact(install_id, session_id, sequence) FROM cannonade.events"));
    }

    [Fact]
    public void Two_collectors_over_two_shards_store_every_record_once_spread_over_both()
    {
        using var folder = new TemporaryFolder();
        // The servers come back as a plain list that no using can own, hence the try and finally.
        var servers = ClickHouseServer.Start([folder.File("shard-1"), folder.File("shard-2")]);
        try
        {
            var settings = new Dictionary<string, string?>
            {
                ["Collector__Storage"] = "clickhouse",
                ["Collector__ClickHouseCluster"] = "two_shards",
                ["Collector__ClickHouseShardUrls__0"] = servers[0].Url.ToString(),
                ["Collector__ClickHouseShardUrls__1"] = servers[1].Url.ToString(),
            };
            // Each collector gets its own copy of the shared settings and a different server as
            // its entry point. Both are disposed when the try block ends, before the servers stop.
            using var first = RunningCollector.Start(folder.File("collector-1"), new Dictionary<string, string?>(settings) { ["Collector__ClickHouseUrl"] = servers[0].Url.ToString() });
            using var second = RunningCollector.Start(folder.File("collector-2"), new Dictionary<string, string?>(settings) { ["Collector__ClickHouseUrl"] = servers[1].Url.ToString() });
            var oneGame = folder.File("game-1");
            var otherGame = folder.File("game-2");
            var oneLedger = GameRun.FillOutbox(oneGame, 3_000);
            var otherLedger = new OutboxLedger(otherGame);
            GameRun.RunUntilSent(oneGame, first.Url, oneLedger);
            GameRun.RunUntilSent(otherGame, second.Url, otherLedger);
            // The same outbox sent again through the other collector changes nothing.
            File.Delete(Path.Combine(oneGame, "analytics.jsonl.cursor"));
            // Without the cursor Acknowledged starts again from 0, so the run lasts until the file
            // is acknowledged anew, this time by a collector that did not take these records
            // before.
            GameRun.RunUntilSent(oneGame, second.Url, oneLedger);

            var records = oneLedger.Count + otherLedger.Count;
            // The total is asked of one server and the distinct records of the other; both must
            // see the records of both shards through events, while events_local shows only a
            // server's own part.
            Assert.Equal(records, servers[0].Count("SELECT count() FROM cannonade.events FINAL"));
            Assert.Equal(records, servers[1].Count("SELECT uniqExact(install_id, session_id, sequence) FROM cannonade.events"));
            Assert.All(servers, server => Assert.True(server.Count("SELECT count() FROM cannonade.events_local") > 0, "a shard holds no events"));
        }
        finally
        {
            foreach (var server in servers)
            {
                server.Dispose();
            }
        }
    }
}
