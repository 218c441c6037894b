/*
 * Runs OutboxUploader against an outbox file in a temporary folder, with ScriptedCollector in
 * place of the network. A test writes JSON lines to the outbox, starts the uploader through Start,
 * waits with WaitUntilSent or WaitUntil while it works in the background, then compares what the
 * collector stored with the cursor, which holds the byte offset reached and the count of dropped
 * records. The cursor is saved beside the outbox with the suffix ".cursor", which is how a second
 * uploader, or compaction, picks up where the first one stopped.
 */
using System.Net;
using System.Text.Json;
using Cannonade.Analytics.Sinks;
using Cannonade.Analytics.Uploading;

namespace Cannonade.Analytics.Tests.Uploading;

public sealed class OutboxUploaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the outbox, the cursor and
    /// the log are not shared between tests, even when they run at once.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cannonade-uploader-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = [];

    public OutboxUploaderTests()
    {
        Directory.CreateDirectory(folder);
    }

    private string Outbox => Path.Combine(folder, "analytics.jsonl");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The first row is held back by the record count: 1,200 records need at least three batches of
    /// 500. The second is held back by size: 262,144 / 3,000 gives 87, a ceiling that ignores the
    /// other fields of a line, so real batches hold somewhat fewer.
    /// </summary>
    public static TheoryData<int, int, int> BatchBounds => new()
    {
        // records, bytes of parameter text each, the most records a batch may then hold
        { 1_200, 10, 500 },
        { 300, 3_000, 256 * 1024 / 3_000 },
    };

    [Theory]
    [MemberData(nameof(BatchBounds))]
    public void Every_record_is_sent_once_in_batches_within_both_bounds(int count, int textLength, int mostPerBatch)
    {
        WriteOutbox(Enumerable.Range(1, count).Select(sequence => Line("session-a", sequence, new string('x', textLength))));
        var collector = new ScriptedCollector();

        using (var uploader = Start(collector))
        {
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(20)));
        }

        // Comparing the whole sequence at once catches a lost record, a record sent twice and a
        // change of order.
        Assert.Equal(Enumerable.Range(1, count).Select(sequence => ("session-a", (long)sequence)), collector.Stored);
        Assert.All(collector.Batches, batch => Assert.InRange(batch.Count, 1, mostPerBatch));
        // The size is measured after unpacking, so compression does not hide a batch that is too
        // large. The extra 1,024 bytes leave a little room above 256 KiB.
        Assert.All(collector.UnpackedSizes, size => Assert.True(size <= (256 * 1024) + 1024, $"a batch of {size} bytes"));
        // The uploader is disposed by now, so this reads the cursor from disk: its offset must be
        // the end of the outbox.
        Assert.Equal(new FileInfo(Outbox).Length, UploadCursor.Load(Outbox + ".cursor").Offset);
        Assert.Equal("Bearer write-key-for-tests", collector.LastAuthorization);
    }

    [Fact]
    public void Failed_sends_are_tried_again_until_stored_and_the_cursor_lets_a_new_run_go_on_without_resending()
    {
        WriteOutbox(Enumerable.Range(1, 10).Select(sequence => Line("session-b", sequence)));
        // Attempts count from 0, so attempts 0, 1 and 2 get a 503 and attempt 3 falls through to
        // the default 200. That makes the four batches expected below, with all ten records in
        // each.
        var collector = new ScriptedCollector((attempt, _) => attempt < 3 ? (HttpStatusCode.ServiceUnavailable, "{}") : null);
        using (var uploader = Start(collector))
        {
            WaitUntil(() => uploader.Cursor.Offset == new FileInfo(Outbox).Length);
        }

        Assert.Equal(4, collector.Batches.Count);
        // The new line starts exactly at the saved offset, so a second run that ignored the cursor
        // would send records 1 to 10 again and fail the last assertion.
        File.AppendAllLines(Outbox, [Line("session-b", 11)]);
        var next = new ScriptedCollector();
        using (var uploader = Start(next))
        {
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(10)));
        }

        Assert.Equal([("session-b", 11L)], next.Stored);
    }

    [Fact]
    public void A_record_the_collector_refuses_by_index_is_dropped_and_the_others_go_on()
    {
        WriteOutbox(Enumerable.Range(1, 6).Select(sequence => Line("session-c", sequence)));
        // JsonElement is a struct, so FirstOrDefault gives an element of kind Undefined when
        // nothing matches, and the Object pattern tells the two apart. The index in the answer
        // counts from 0 within the batch: for records 1 to 6, sequence 4 is reported as 3. Once
        // that record is gone the script returns null and the rest are stored.
        var collector = new ScriptedCollector((_, records) =>
            records.FirstOrDefault(record => record.GetProperty("sequence").GetInt64() == 4) is { ValueKind: JsonValueKind.Object }
                ? (HttpStatusCode.BadRequest, $"{{\"error\":\"bad\",\"record\":{records.ToList().FindIndex(record => record.GetProperty("sequence").GetInt64() == 4)}}}")
                : null);
        using (var uploader = Start(collector))
        {
            WaitUntil(() => uploader.Cursor.Offset == new FileInfo(Outbox).Length);
            Assert.Equal(1, uploader.Cursor.Dropped);
        }

        Assert.Equal([1L, 2, 3, 5, 6], collector.Stored.Select(stored => stored.Sequence));
        Assert.Contains(log, line => line.Contains("refused a record", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_cut_off_by_a_killed_run_and_records_outside_a_session_are_skipped_and_counted()
    {
        // Forty characters end inside the "parameters" key, so the line is not complete JSON.
        var torn = Line("session-t", 2)[..40];
        var outsideSession = Line("session-t", 3).Replace("\"sessionId\":\"session-t\"", "\"sessionId\":null", StringComparison.Ordinal);
        // Of these six lines only the first and last are stored. The cut line, the one without a
        // session and the one with a second value after its object make up the three dropped; the
        // empty line holds no record to count.
        WriteOutbox([Line("session-t", 1), torn, outsideSession, "", Line("session-t", 4) + " {}", Line("session-t", 5)]);
        var collector = new ScriptedCollector();
        using (var uploader = Start(collector))
        {
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(10)));
            Assert.Equal(3, uploader.Cursor.Dropped);
        }

        Assert.Equal([1L, 5], collector.Stored.Select(stored => stored.Sequence));
    }

    [Fact]
    public void A_batch_refused_as_too_large_is_sent_again_in_halves()
    {
        WriteOutbox(Enumerable.Range(1, 40).Select(sequence => Line("session-d", sequence)));
        // Forty records are refused, then twenty, and ten are accepted. The order must survive the
        // splitting, which is why the whole sequence is compared below.
        var collector = new ScriptedCollector((_, records) => records.Count > 10 ? (HttpStatusCode.RequestEntityTooLarge, "{}") : null);
        using (var uploader = Start(collector))
        {
            WaitUntil(() => uploader.Cursor.Offset == new FileInfo(Outbox).Length);
        }

        Assert.Equal(Enumerable.Range(1, 40).Select(sequence => (long)sequence), collector.Stored.Select(stored => stored.Sequence));
    }

    [Fact]
    public void A_refused_key_stops_uploads_for_the_run_and_the_log_never_shows_the_key()
    {
        WriteOutbox([Line("session-e", 1)]);
        var collector = new ScriptedCollector((_, _) => (HttpStatusCode.Unauthorized, "{}"));
        using (var uploader = Start(collector))
        {
            WaitUntil(() => log.Count > 0);
            // A second is long beside the backoff of at most 50 ms set in Start, so an uploader
            // that still retried would have sent a second batch by the time the count is checked.
            Assert.False(uploader.WaitUntilSent(TimeSpan.FromSeconds(1)));
        }

        Assert.Single(collector.Batches);
        Assert.DoesNotContain(log, line => line.Contains("write-key-for-tests", StringComparison.Ordinal));
    }

    [Fact]
    public void Over_the_unsent_bound_the_oldest_records_are_dropped_and_counted()
    {
        WriteOutbox(Enumerable.Range(1, 1_000).Select(sequence => Line("session-f", sequence)));
        var collector = new ScriptedCollector();
        using (var uploader = Start(collector, settings => settings with { MaximumUnsentBytes = 20_000 }))
        {
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(20)));
            var kept = collector.Stored.Count;
            // A line from this test is a little over 200 bytes, so 20,000 bytes hold fewer than
            // 100 of them.
            Assert.InRange(kept, 1, 20_000 / 200);
            // A record is either stored or counted as dropped; with 90 kept, for example, the
            // count must be 910.
            Assert.Equal(1_000 - kept, uploader.Cursor.Dropped);
            // The newest are the ones kept.
            Assert.Equal(1_000L, collector.Stored[^1].Sequence);
        }

        Assert.Contains(log, line => line.Contains("oldest unsent records are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Turning_analytics_off_stops_sending_and_cuts_the_outbox_back_to_what_was_acknowledged()
    {
        var sink = new FileOrMemorySink(Outbox, log.Add);
        // Holds the second request open, so that analytics is turned off while a batch is in
        // flight.
        var gate = new ManualResetEventSlim();
        var collector = new ScriptedCollector((attempt, _) =>
        {
            if (attempt > 0)
            {
                // The second batch hangs until the test has turned analytics off.
                gate.Wait(TimeSpan.FromSeconds(10));
            }

            return null;
        });
        // The first three records are in the file before the uploader starts, so its first batch
        // can take them together and the acknowledged offset is the end of record 3.
        WriteRecords(sink, "session-g", 1, 3);
        using var uploader = Start(collector);
        WaitUntil(() => uploader.Cursor.Offset > 0);
        var acknowledged = uploader.Cursor.Offset;
        WriteRecords(sink, "session-g", 4, 6);
        // The collector lists a batch before it runs the script, so the count reaches 2 while the
        // second request is still waiting at the gate.
        WaitUntil(() => collector.Batches.Count == 2);

        // The gate opens only after this call, so the answer to records 4 to 6 comes when uploads
        // are already off and must not move the cursor. The cut goes through the sink, which still
        // has the outbox in use and writes record 7 after it.
        uploader.SetEnabled(false, sink.Truncate);
        gate.Set();
        // Fifteen poll intervals of 20 ms, enough for a send that should not happen to show up as
        // a third batch.
        Thread.Sleep(300);
        WriteRecords(sink, "session-g", 7, 7);
        sink.Dispose();

        Assert.Equal(acknowledged, uploader.Cursor.Offset);
        Assert.Equal(2, collector.Batches.Count);
        // What was unsent when analytics went off is gone; what came after the cut follows it.
        var left = File.ReadAllLines(Outbox).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("sequence").GetInt64());
        Assert.Equal([1L, 2, 3, 7], left);
        Assert.False(uploader.WaitUntilSent(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void Compaction_cuts_the_acknowledged_front_and_the_next_uploader_sends_only_the_rest()
    {
        WriteOutbox(Enumerable.Range(1, 20).Select(sequence => Line("session-h", sequence)));
        // Gives a byte offset only because these lines are ASCII, one byte a character, and as
        // long as a line ends in a single newline character.
        var firstTen = File.ReadLines(Outbox).Take(10).Sum(line => line.Length + 1);
        new UploadCursor(firstTen, 2).Save(Outbox + ".cursor");

        // The two calls pin the threshold as inclusive: one byte short leaves the outbox alone, an
        // exact match cuts it. The refusal has to come first, since the second call rewrites the
        // outbox and the cursor.
        Assert.False(OutboxCompaction.Compact(Outbox, minimumAcknowledgedBytes: firstTen + 1));
        Assert.True(OutboxCompaction.Compact(Outbox, minimumAcknowledgedBytes: firstTen));

        Assert.Equal(Enumerable.Range(11, 10).Select(sequence => (long)sequence), File.ReadLines(Outbox).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("sequence").GetInt64()));
        // The offset goes back to 0 because record 11 now starts the file, while the dropped count
        // of 2 is carried over.
        Assert.Equal(new UploadCursor(0, 2), UploadCursor.Load(Outbox + ".cursor"));
        var collector = new ScriptedCollector();
        using (var uploader = Start(collector))
        {
            Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(10)));
        }

        Assert.Equal(Enumerable.Range(11, 10).Select(sequence => (long)sequence), collector.Stored.Select(stored => stored.Sequence));
    }

    /// <summary>
    /// Polls every 10 ms, because the uploader moves on its own time, and fails the test after 20 s
    /// instead of hanging. The condition is tried before the deadline, so one that already holds
    /// passes at once.
    /// </summary>
    private static void WaitUntil(Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "the uploader did not get there within 20 s");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Builds one outbox line. The serializer's default output has no spaces or line breaks, which
    /// keeps a record on one line and lets the skipping test replace the exact text of sessionId.
    /// </summary>
    private static string Line(string session, long sequence, string text = "") =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["sequence"] = sequence,
            ["name"] = "level_start",
            ["parameters"] = new Dictionary<string, object?> { ["level"] = 1, ["text"] = text },
            ["gameSeconds"] = 0.5,
            ["utcTime"] = "2026-12-31T12:00:00Z",
            ["sessionId"] = session,
            ["installId"] = "install-tests",
            ["gameVersion"] = "1.0.0",
            ["platform"] = "linux-x64",
        });

    /// <summary>
    /// Writes the records first to last, both included, through the real sink, and ends with
    /// WriteThrough so that they are in the file for the uploader to read.
    /// </summary>
    private static void WriteRecords(FileOrMemorySink sink, string session, int first, int last)
    {
        var identity = new Cannonade.Analytics.Sessions.AnalyticsIdentity(session, "install-tests", "1.0.0", "linux-x64");
        for (var sequence = first; sequence <= last; sequence++)
        {
            sink.Write(new Cannonade.Analytics.Events.AnalyticsRecord(sequence, "level_start", null, 0.5, DateTimeOffset.UnixEpoch, identity));
        }

        sink.WriteThrough();
    }

    private void WriteOutbox(IEnumerable<string> lines) => File.WriteAllLines(Outbox, lines);

    /// <summary>
    /// Starts an uploader with waits of milliseconds, so that retries fit in a test, and a fixed
    /// random seed. The change function gets these settings and returns the ones to use. The caller
    /// must dispose the uploader before the folder is deleted.
    /// </summary>
    private OutboxUploader Start(ScriptedCollector collector, Func<UploadSettings, UploadSettings>? change = null)
    {
        var settings = new UploadSettings(new Uri("http://collector.test/"), "write-key-for-tests")
        {
            PollInterval = TimeSpan.FromMilliseconds(20),
            FirstBackoff = TimeSpan.FromMilliseconds(10),
            MaximumBackoff = TimeSpan.FromMilliseconds(50),
        };
        var uploader = new OutboxUploader(Outbox, change?.Invoke(settings) ?? settings, collector, line =>
        {
            lock (log)
            {
                log.Add(line);
            }
        }, new Random(7), enabled: true);
        uploader.Start();
        return uploader;
    }
}
