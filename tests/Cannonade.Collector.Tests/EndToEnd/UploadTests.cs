/*
 * Plays the built game as a child process against a collector and checks that storage matches the
 * outbox file. The expected number is read from the outbox after the last run, directly or through
 * an OutboxLedger, because every run adds records of its own. The two kill tests fill a large
 * outbox, wait for a first acknowledged batch, break one side and finish in
 * AssertTheOutboxStoredOnce.
 */
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.EndToEnd;

/// <summary>
/// The game's uploader against a real collector on loopback, embedded storage: every record of the
/// outbox is stored exactly once, whatever stops on the way.
/// </summary>
public sealed class UploadTests
{
    [Fact]
    public void A_headless_run_uploads_every_outbox_record_once_and_its_trace_is_the_run_without_a_collector()
    {
        using var folder = new TemporaryFolder();
        using var collector = RunningCollector.Start(folder.File("collector"));
        var data = folder.File("game");
        GameRun.Run(data, collector.Url, trace: folder.File("with.jsonl"));
        GameRun.Run(folder.File("offline-game"), null, trace: folder.File("without.jsonl"));

        // Both runs have the same input and frame count, so any difference in the traces would
        // come from uploading.
        Assert.Equal(File.ReadAllText(folder.File("without.jsonl")), File.ReadAllText(folder.File("with.jsonl")));
        var records = GameRun.OutboxRecords(data);
        // Without a lower bound, an empty outbox and an empty store would agree as (0, 0).
        Assert.True(records >= 4, $"the run wrote {records} records");
        Assert.Equal((records, records), collector.StoredCounts());
    }

    [Fact]
    public void The_collector_killed_mid_stream_and_restarted_loses_and_doubles_nothing()
    {
        using var folder = new TemporaryFolder();
        using var collector = RunningCollector.Start(folder.File("collector"));
        var data = folder.File("game");
        var ledger = GameRun.FillOutbox(data, 40_000);
        // The frame count is kept small because this run has to end by itself with exit code 0
        // within the 60 seconds below.
        using (var game = GameRun.Start(data, collector.Url, frames: 3000))
        {
            GameRun.WaitFor(() => GameRun.Acknowledged(data) > 0, TimeSpan.FromSeconds(30), "a first acknowledged batch");
            collector.Kill();
            Thread.Sleep(300);
            // The running game was given its collector URL at the start, so the collector must
            // come back on the same address.
            collector.Restart();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        }

        AssertTheOutboxStoredOnce(data, collector, ledger);
    }

    [Fact]
    public void The_game_killed_mid_upload_sends_the_rest_on_its_next_run()
    {
        using var folder = new TemporaryFolder();
        using var collector = RunningCollector.Start(folder.File("collector"));
        var data = folder.File("game");
        var ledger = GameRun.FillOutbox(data, 40_000);
        using (var game = GameRun.Start(data, collector.Url, frames: 100_000))
        {
            GameRun.WaitFor(() => GameRun.Acknowledged(data) > 0, TimeSpan.FromSeconds(30), "a first acknowledged batch");
            game.Kill();
        }

        // Offset and length are both in bytes; were they equal, nothing would be left for the next
        // run to prove.
        Assert.True(GameRun.Acknowledged(data) < new FileInfo(Path.Combine(data, "analytics.jsonl")).Length, "the kill came after the whole outbox was sent; the test needs a bigger outbox");
        AssertTheOutboxStoredOnce(data, collector, ledger);
    }

    [Fact]
    public void A_run_with_nothing_listening_keeps_its_records_for_the_next_run()
    {
        using var folder = new TemporaryFolder();
        var data = folder.File("game");
        var nowhere = new Uri($"http://127.0.0.1:{Loopback.FreePort()}/");
        var started = DateTime.UtcNow;
        GameRun.Run(data, nowhere);
        // Offline, the exit does not wait for the network.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20));
        // Acknowledged gives 0 when no cursor was saved, so no record counts as sent.
        Assert.Equal(0, GameRun.Acknowledged(data));

        using var collector = RunningCollector.Start(folder.File("collector"));
        // A single run, not RunUntilSent: it must send the earlier run's records along with its
        // own before it exits.
        GameRun.Run(data, collector.Url);
        var records = GameRun.OutboxRecords(data);
        // Two runs of at least 4 records each, the minimum the first test expects of one.
        Assert.True(records >= 8, $"two runs wrote {records} records");
        Assert.Equal((records, records), collector.StoredCounts());
    }

    // What one run could not send goes with the next; then storage holds each noted record once.
    private static void AssertTheOutboxStoredOnce(string data, RunningCollector collector, OutboxLedger ledger)
    {
        // At least one more game runs here, so the final count is higher than the number
        // FillOutbox wrote.
        GameRun.RunUntilSent(data, collector.Url, ledger);
        ledger.Note();
        var records = ledger.Count;
        Assert.Equal((records, records), collector.StoredCounts());
    }
}
