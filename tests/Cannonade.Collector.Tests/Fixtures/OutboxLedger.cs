using System.Text.Json;

namespace Cannonade.Collector.Tests.Fixtures;

/// <summary>
/// Every record that was ever in a game's outbox: the game cuts acknowledged records from its
/// front when it starts, so the file alone no longer shows them all. Note it before each run starts
/// and after the last.
/// </summary>
internal sealed class OutboxLedger
{
    private readonly string outbox;
    private readonly HashSet<(string Install, string Session, long Sequence)> records = [];

    public OutboxLedger(string dataDirectory)
    {
        outbox = Path.Combine(dataDirectory, "analytics.jsonl");
    }

    public int Count => records.Count;

    public void Note()
    {
        if (!File.Exists(outbox))
        {
            return;
        }

        foreach (var line in File.ReadLines(outbox))
        {
            try
            {
                using var record = JsonDocument.Parse(line);
                var root = record.RootElement;
                if (root.TryGetProperty("sessionId", out var session) && session.ValueKind == JsonValueKind.String)
                {
                    records.Add((root.GetProperty("installId").GetString()!, session.GetString()!, root.GetProperty("sequence").GetInt64()));
                }
            }
            catch (JsonException)
            {
                // A line cut off by a killed run: never a record.
            }
        }
    }
}
