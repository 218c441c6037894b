using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Cannonade.Analytics.Uploading;

/// <summary>
/// Sends the analytics outbox (the game's analytics.jsonl) to the collector from a background task,
/// so no frame ever waits for the network. New records go in gzip batches of at most
/// <see cref="UploadSettings.MaximumBatchRecords"/> records or <see cref="UploadSettings.MaximumBatchBytes"/>
/// bytes; a batch the collector acknowledges moves the durable <see cref="UploadCursor"/> past it.
/// A failed send waits with exponential backoff and jitter, then sends the same batch again: the
/// collector stores a record once however often it comes. Offline the records wait in the outbox,
/// up to <see cref="UploadSettings.MaximumUnsentBytes"/> of them, the oldest dropped first.
/// </summary>
/// <remarks>
/// <see cref="SetEnabled"/>, <see cref="WaitUntilSent"/> and <see cref="Dispose"/> are called from
/// the game's main thread; everything else runs on the uploader's own task. Records without a
/// session or install id (none the game writes in a session) and lines cut off by a killed run are
/// skipped and counted as dropped, as is a record the collector refuses by its index, so one bad
/// record never holds back the ones after it.
/// </remarks>
public sealed class OutboxUploader : IDisposable
{
    private readonly string outboxPath;
    private readonly string cursorPath;
    private readonly UploadSettings settings;
    private readonly HttpClient http;
    private readonly Uri eventsUrl;
    private readonly Action<string> log;
    private readonly Random jitter;
    private readonly object gate = new();
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stopping = new();

    // Reused for every batch: the uploader runs beside the frames, and garbage it makes is
    // collected on the game's time too.
    private readonly byte[] readBuffer;
    private readonly MemoryStream body = new();
    private UploadCursor cursor;
    private CancellationTokenSource sending = new();
    private Task? loop;
    private bool enabled;
    private bool refusedKey;
    private int nextBatchLimit;
    private int failures;

    /// <summary>Creates an uploader of <paramref name="outboxPath"/>, idle until <see cref="Start"/>.</summary>
    /// <param name="outboxPath">The outbox; its cursor is kept beside it, in the same name with ".cursor".</param>
    /// <param name="settings">The collector, the key and the limits.</param>
    /// <param name="handler">Sends the requests (the real network in play, a scripted one in tests).</param>
    /// <param name="log">Told, in one line each, of dropped records and of a refused key; never the key itself.</param>
    /// <param name="jitter">Spreads the retries of many games over time.</param>
    /// <param name="enabled">Whether the player has analytics on now.</param>
    public OutboxUploader(string outboxPath, UploadSettings settings, HttpMessageHandler handler, Action<string> log, Random jitter, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.outboxPath = Path.GetFullPath(outboxPath);
        cursorPath = this.outboxPath + ".cursor";
        this.settings = settings;
        this.log = log;
        this.jitter = jitter;
        this.enabled = enabled;
        http = new HttpClient(handler) { Timeout = settings.RequestTimeout };
        eventsUrl = new Uri(settings.CollectorUrl, "v1/events");
        cursor = UploadCursor.Load(cursorPath);
        readBuffer = new byte[settings.MaximumBatchBytes];
    }

    /// <summary>The durable cursor as the uploader last saved it.</summary>
    public UploadCursor Cursor
    {
        get
        {
            lock (gate)
            {
                return cursor;
            }
        }
    }

    /// <summary>Starts the background task. Call once.</summary>
    public void Start() => loop ??= Task.Run(RunAsync);

    /// <summary>Wakes the uploader to look for new records now (after the sink wrote some through).</summary>
    public void Notify()
    {
        if (wake.CurrentCount == 0)
        {
            try
            {
                wake.Release();
            }
            catch (SemaphoreFullException)
            {
                // Already awake.
            }
        }
    }

    /// <summary>
    /// Follows the player's analytics setting. Off stops sending at once (a request in flight is
    /// abandoned) and cuts the outbox back to what the collector has acknowledged, through
    /// <paramref name="truncateOutbox"/>, so that nothing unsent is kept. On sends again.
    /// </summary>
    public void SetEnabled(bool enabled, Action<long> truncateOutbox)
    {
        ArgumentNullException.ThrowIfNull(truncateOutbox);
        long acknowledged;
        lock (gate)
        {
            this.enabled = enabled;
            if (enabled)
            {
                Notify();
                return;
            }

            sending.Cancel();
            sending.Dispose();
            sending = new CancellationTokenSource();
            acknowledged = cursor.Offset;
        }

        truncateOutbox(acknowledged);
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until every record the outbox holds now has been
    /// acknowledged, as the game's exit does; true when it was. False at once while analytics is off
    /// or the collector refused the key.
    /// </summary>
    public bool WaitUntilSent(TimeSpan timeout)
    {
        var length = OutboxLength();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            lock (gate)
            {
                if (cursor.Offset >= length)
                {
                    return true;
                }

                // Offline (the last send failed), the game does not wait for the network to come back.
                if (!enabled || refusedKey || loop is null || Volatile.Read(ref failures) > 0)
                {
                    return false;
                }
            }

            if (Environment.TickCount64 >= deadline)
            {
                return false;
            }

            Notify();
            Thread.Sleep(20);
        }
    }

    /// <summary>Stops the background task (waiting a moment for it) and closes the connection.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        Notify();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // A send cut off by the stop; the cursor still marks what was acknowledged.
        }

        http.Dispose();
        sending.Dispose();
    }

    private long OutboxLength()
    {
        try
        {
            return new FileInfo(outboxPath).Exists ? new FileInfo(outboxPath).Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private async Task RunAsync()
    {
        var stop = stopping.Token;
        while (!stop.IsCancellationRequested)
        {
            CancellationToken send;
            lock (gate)
            {
                send = sending.Token;
            }

            var waitFor = await StepAsync(send);
            if (waitFor is { } delay)
            {
                try
                {
                    await wake.WaitAsync(delay, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    // One read-and-send; returns how long to wait before the next, or null to go on at once.
    private async Task<TimeSpan?> StepAsync(CancellationToken send)
    {
        lock (gate)
        {
            if (!enabled || refusedKey)
            {
                return Timeout.InfiniteTimeSpan;
            }
        }

        var batch = ReadBatch();
        if (batch.Records.Count == 0)
        {
            if (batch.End > batch.Start)
            {
                Advance(batch.Start, batch.End, batch.Skipped);
                return null;
            }

            return settings.PollInterval;
        }

        HttpStatusCode status;
        string answer;
        try
        {
            using var content = Compress(batch.Records);
            using var request = new HttpRequestMessage(HttpMethod.Post, eventsUrl) { Content = content };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", settings.WriteKey);
            using var response = await http.SendAsync(request, send);
            status = response.StatusCode;
            answer = await response.Content.ReadAsStringAsync(send);
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException)
        {
            return send.IsCancellationRequested ? null : Backoff();
        }

        switch (status)
        {
            case HttpStatusCode.OK:
                failures = 0;
                nextBatchLimit = 0;
                Advance(batch.Start, batch.End, batch.Skipped);
                return null;
            case HttpStatusCode.Unauthorized:
                lock (gate)
                {
                    refusedKey = true;
                }

                log("the analytics collector refused the write key; no analytics are sent this run (check the collector's key setting)");
                return Timeout.InfiniteTimeSpan;
            case HttpStatusCode.RequestEntityTooLarge:
                nextBatchLimit = Math.Max(1, batch.Records.Count / 2);
                return null;
            case HttpStatusCode.BadRequest when RefusedRecord(answer) is { } index && index < batch.Records.Count:
                if (index == 0)
                {
                    log($"the analytics collector refused a record, which is dropped: {Excerpt(answer)}");
                    Advance(batch.Start, batch.RecordEnds[0], batch.SkippedBefore[0] + 1);
                }
                else
                {
                    // Send the good records before it first; the refused one then leads the next batch.
                    nextBatchLimit = index;
                }

                return null;
            default:
                return Backoff();
        }
    }

    private TimeSpan Backoff()
    {
        failures++;
        var doubled = settings.FirstBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        var capped = Math.Min(doubled, settings.MaximumBackoff.TotalMilliseconds);
        // Half fixed, half random: games that lost the collector together do not all come back at once.
        return TimeSpan.FromMilliseconds(capped * (0.5 + (jitter.NextDouble() * 0.5)));
    }

    private void Advance(long from, long to, long dropped)
    {
        lock (gate)
        {
            // Turned off (and cut back) while the batch was out: the cursor stays where the cut was.
            if (!enabled || cursor.Offset != from)
            {
                return;
            }

            cursor = new UploadCursor(to, cursor.Dropped + dropped);
            try
            {
                cursor.Save(cursorPath);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Kept in memory; the next run sends the batch again, and the collector stores it once.
            }
        }
    }

    private static int? RefusedRecord(string answer)
    {
        try
        {
            using var document = JsonDocument.Parse(answer);
            return document.RootElement.TryGetProperty("record", out var record) && record.TryGetInt32(out var index) ? index : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Excerpt(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private ByteArrayContent Compress(IReadOnlyList<ReadOnlyMemory<byte>> records)
    {
        body.SetLength(0);
        using (var gzip = new GZipStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.WriteByte((byte)'[');
            for (var index = 0; index < records.Count; index++)
            {
                if (index > 0)
                {
                    gzip.WriteByte((byte)',');
                }

                gzip.Write(records[index].Span);
            }

            gzip.WriteByte((byte)']');
        }

        var content = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }

    private OutboxBatch ReadBatch()
    {
        long start;
        lock (gate)
        {
            start = cursor.Offset;
        }

        FileStream file;
        try
        {
            file = new FileStream(outboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return OutboxBatch.Empty(start);
        }

        using (file)
        {
            var length = file.Length;
            if (length < start)
            {
                // The outbox was replaced or emptied behind the game's back: what it holds now is all unsent.
                lock (gate)
                {
                    cursor = new UploadCursor(0, cursor.Dropped);
                }

                start = 0;
            }

            if (length - start > settings.MaximumUnsentBytes)
            {
                return DropOldest(file, start, length);
            }

            var limit = nextBatchLimit > 0 ? nextBatchLimit : settings.MaximumBatchRecords;
            var count = (int)Math.Min(readBuffer.Length, length - start);
            file.Seek(start, SeekOrigin.Begin);
            file.ReadExactly(readBuffer, 0, count);
            return OutboxBatch.Read(readBuffer.AsMemory(0, count), start, limit);
        }
    }

    private OutboxBatch DropOldest(FileStream file, long start, long length)
    {
        // Skip whole lines until what is left fits the bound.
        var keepFrom = length - settings.MaximumUnsentBytes;
        file.Seek(keepFrom, SeekOrigin.Begin);
        var end = keepFrom;
        int next;
        while ((next = file.ReadByte()) >= 0)
        {
            end++;
            if (next == '\n')
            {
                break;
            }
        }

        file.Seek(start, SeekOrigin.Begin);
        long dropped = 0;
        for (var position = start; position < end; position++)
        {
            if (file.ReadByte() == '\n')
            {
                dropped++;
            }
        }

        log($"the analytics outbox is over {settings.MaximumUnsentBytes} unsent bytes; the {dropped} oldest unsent records are dropped");
        return new OutboxBatch(start, end, [], [], [], dropped);
    }
}
