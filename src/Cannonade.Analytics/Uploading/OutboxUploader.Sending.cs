/*
 * Sends outbox records to the collector from a single loop and moves the cursor past what has been
 * dealt with. Each round of RunAsync calls StepAsync, which reads a batch at the cursor, posts it
 * as one gzipped JSON array and turns the answer into a cursor move, a new batch limit or a wait.
 * A failed send leaves the cursor alone, so the same records are read again. The cursor and the
 * on/off flags are shared with other callers and touched only under the gate.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Cannonade.Analytics.Uploading;

// The background task: one batch sent at a time, and what each answer of the collector does to the
// cursor, the next batch and the wait before it.
public sealed partial class OutboxUploader
{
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
                    // A wake signal and an elapsed delay both just start another step; with an
                    // infinite delay only a signal or the stop token ends the wait.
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
            // The range held only blank, unusable or dropped lines. The cursor must still pass
            // them, or the next step would read the same bytes again.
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
            // A cancelled send is not counted as a failure: the loop goes straight on and checks
            // the stop token and the enabled flag again.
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
                    // Later steps see this flag and go back to waiting, even when woken.
                    refusedKey = true;
                }

                log("the analytics collector refused the write key; no analytics are sent this run (check the collector's key setting)");
                return Timeout.InfiniteTimeSpan;
            case HttpStatusCode.RequestEntityTooLarge:
                // Halves until the batch fits, 100 records to 50 to 25, and holds until a success
                // clears it. At least 1, because ReadBatch takes 0 as "use the configured
                // maximum".
                nextBatchLimit = Math.Max(1, batch.Records.Count / 2);
                return null;
            case HttpStatusCode.BadRequest when RefusedRecord(answer) is { } index && index < batch.Records.Count:
                if (index == 0)
                {
                    log($"the analytics collector refused a record, which is dropped: {Excerpt(answer)}");
                    // Moves past this one record only. With two unusable lines ahead of it, the
                    // dropped count grows by 3.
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

    /// <summary>
    /// Doubles per failure in a row up to the maximum: with a first backoff of 1 s, the third
    /// failure gives 4 s, so a wait between 2 and 4 s.
    /// </summary>
    private TimeSpan Backoff()
    {
        failures++;
        var doubled = settings.FirstBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        var capped = Math.Min(doubled, settings.MaximumBackoff.TotalMilliseconds);
        // Half fixed, half random: games that lost the collector together do not all come back at once.
        return TimeSpan.FromMilliseconds(capped * (0.5 + (jitter.NextDouble() * 0.5)));
    }

    /// <summary>
    /// Moves the cursor only if it still stands where the batch began, and adds to the running
    /// dropped total.
    /// </summary>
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

    /// <summary>
    /// Null when the answer is not JSON or names no record; the caller then backs off.
    /// </summary>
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

    /// <summary>
    /// Joins the raw lines with commas, without parsing them again. The content wraps the reused
    /// body buffer rather than a copy, so the request must be finished before the next call.
    /// </summary>
    private ByteArrayContent Compress(IReadOnlyList<ReadOnlyMemory<byte>> records)
    {
        body.SetLength(0);
        // Disposed before the body is read, since closing the gzip stream writes its last bytes.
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
}
