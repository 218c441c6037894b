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
    public static OutboxBatch Read(ReadOnlyMemory<byte> buffer, long start, int limit)
    {
        var records = new List<ReadOnlyMemory<byte>>();
        var ends = new List<long>();
        var skippedBefore = new List<long>();
        long skipped = 0;
        var position = 0;
        var end = start;
        while (records.Count < limit)
        {
            var found = buffer.Span[position..].IndexOf((byte)'\n');
            if (found < 0)
            {
                // A line still being written, or one past the batch's byte bound: the next batch takes it.
                break;
            }

            var line = buffer.Slice(position, found);
            position += found + 1;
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

    // A record the collector can key: an object with a session and an install id as text. A line
    // cut off by a killed run is not JSON and is skipped. Read token by token, keeping nothing.
    private static bool IsUploadable(ReadOnlySpan<byte> line)
    {
        var reader = new Utf8JsonReader(line);
        var session = false;
        var install = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var isSession = reader.ValueTextEquals("sessionId"u8);
                var isInstall = reader.ValueTextEquals("installId"u8);
                reader.Read();
                session |= isSession && reader.TokenType == JsonTokenType.String;
                install |= isInstall && reader.TokenType == JsonTokenType.String;
                reader.Skip();
            }

            // The whole line must be one object: a cut-off one ends before its closing brace.
            return reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0 && !reader.Read() && session && install;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
