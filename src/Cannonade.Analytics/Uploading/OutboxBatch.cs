using System.Text.Json;

namespace Cannonade.Analytics.Uploading;

/// <summary>
/// The records read from the outbox for one send: each complete line that is a record with a
/// session and install id, where each ends, and the lines skipped before it.
/// </summary>
internal sealed record OutboxBatch(
    long Start,
    long End,
    IReadOnlyList<ReadOnlyMemory<byte>> Records,
    IReadOnlyList<long> RecordEnds,
    IReadOnlyList<long> SkippedBefore,
    long Skipped)
{
    public static OutboxBatch Empty(long start) => new(start, start, [], [], [], 0);

    /// <summary>Takes up to <paramref name="limit"/> records from the complete lines of <paramref name="buffer"/>, which starts at <paramref name="start"/> in the file.</summary>
    public static OutboxBatch Read(byte[] buffer, long start, int limit)
    {
        var records = new List<ReadOnlyMemory<byte>>();
        var ends = new List<long>();
        var skippedBefore = new List<long>();
        long skipped = 0;
        var position = 0;
        var end = start;
        while (records.Count < limit)
        {
            var newline = Array.IndexOf(buffer, (byte)'\n', position);
            if (newline < 0)
            {
                // A line still being written, or one past the batch's byte bound: the next batch takes it.
                break;
            }

            var line = buffer.AsMemory(position, newline - position);
            position = newline + 1;
            end = start + position;
            if (line.IsEmpty)
            {
                continue;
            }

            if (IsUploadable(line.Span))
            {
                records.Add(line);
                ends.Add(end);
                skippedBefore.Add(skipped);
            }
            else
            {
                skipped++;
            }
        }

        return new OutboxBatch(start, end, records, ends, skippedBefore, skipped);
    }

    // A record the collector can key: an object with a session and an install id. A line cut off by
    // a killed run is not JSON and is skipped.
    private static bool IsUploadable(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("sessionId", out var session) && session.ValueKind == JsonValueKind.String
                && root.TryGetProperty("installId", out var install) && install.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
