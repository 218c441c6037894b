using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using Cannonade.Collector.Ingest;

namespace Cannonade.Collector.Storage;

/// <summary>
/// Finding what is stored already. Looking every key of a write up in the events table reads the
/// whole of the recent events each time; instead a small <c>sessions</c> table keeps each session's
/// last stored sequence (a ReplacingMergeTree keeping the highest), which a game's records pass in
/// order. A record above its session's last sequence is new without a look-up; only those at or
/// below it (a batch sent again) are looked up in the events themselves.
/// </summary>
public sealed partial class ClickHouseEventStore
{
    private const string SessionStructure = "game String, install_id String, session_id String";

    // A Distributed insert waits for the shards, so an answered batch is stored.
    private string DistributedInsert => cluster.Length > 0 ? "&insert_distributed_sync=1" : "";

    private async Task CreateSessionsAsync(Uri target, string local, CancellationToken cancellation)
    {
        var exists = await SendAsync(target, $"EXISTS TABLE {database}.sessions{local}", "", new StringContent(""), cancellation);
        if (exists.Trim() == "1")
        {
            return;
        }

        await CommandAsync(target, $"CREATE TABLE {database}.sessions{local} ({SessionColumns}) ENGINE = ReplacingMergeTree(last_sequence) ORDER BY (game, install_id, session_id)", cancellation);
        // Events stored before the table existed get their sessions noted, so their records are still looked up when sent again.
        await CommandAsync(target, $"INSERT INTO {database}.sessions{local} SELECT game, install_id, session_id, max(sequence) FROM {database}.events{local} GROUP BY game, install_id, session_id", cancellation);
    }

    /// <summary>The last stored sequence of each session of <paramref name="rows"/> that has one.</summary>
    private async Task<Dictionary<(string Game, string InstallId, string SessionId), long>> LastSequencesAsync(IReadOnlyList<EventRow> rows, CancellationToken cancellation)
    {
        var sessions = new ArrayBufferWriter<byte>();
        ClickHouseRows.WriteSessions(rows.DistinctBy(row => (row.Game, row.InstallId, row.SessionId)).ToArray(), withSequence: false, sessions);
        using var content = ExternalTable("batch", new ReadOnlyMemoryContent(sessions.WrittenMemory));
        var text = await SendAsync(
            server,
            $"SELECT game, install_id, session_id, max(last_sequence) FROM {database}.sessions WHERE (game, install_id, session_id) GLOBAL IN (SELECT game, install_id, session_id FROM batch) GROUP BY game, install_id, session_id FORMAT TabSeparated",
            ExternalTableSettings("batch", SessionStructure),
            content,
            cancellation);
        var last = new Dictionary<(string, string, string), long>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('\t');
            last[(fields[0], fields[1], fields[2])] = long.Parse(fields[3], CultureInfo.InvariantCulture);
        }

        return last;
    }

    /// <summary>Notes the highest new sequence of each session that passed its last one.</summary>
    private async Task NoteLastSequencesAsync(IReadOnlyList<EventRow> rows, bool[] isNew, Dictionary<(string Game, string InstallId, string SessionId), long> lastSequences, CancellationToken cancellation)
    {
        var highest = new Dictionary<(string Game, string InstallId, string SessionId), EventRow>();
        for (var index = 0; index < rows.Count; index++)
        {
            var row = rows[index];
            var session = (row.Game, row.InstallId, row.SessionId);
            if (isNew[index] && (!lastSequences.TryGetValue(session, out var last) || row.Sequence > last)
                && (!highest.TryGetValue(session, out var kept) || row.Sequence > kept.Sequence))
            {
                highest[session] = row;
            }
        }

        if (highest.Count == 0)
        {
            return;
        }

        var body = new ArrayBufferWriter<byte>();
        ClickHouseRows.WriteSessions([.. highest.Values], withSequence: true, body);
        using var content = new ReadOnlyMemoryContent(body.WrittenMemory);
        content.Headers.ContentType = new MediaTypeHeaderValue("text/tab-separated-values");
        await SendAsync(server, $"INSERT INTO {database}.sessions FORMAT TabSeparated", DistributedInsert, content, cancellation);
    }

    /// <summary>Which of <paramref name="rows"/>' keys the events table holds.</summary>
    private async Task<HashSet<(string, string, string, long)>> StoredKeysAsync(IReadOnlyList<EventRow> rows, CancellationToken cancellation)
    {
        var keys = new ArrayBufferWriter<byte>(rows.Count * 64);
        ClickHouseRows.WriteKeys(rows, keys);
        using var content = ExternalTable("batch", new ReadOnlyMemoryContent(keys.WrittenMemory));
        var text = await SendAsync(
            server,
            // The install ids first: the table is ordered by them, so the lookup reads only their granules.
            $"SELECT DISTINCT game, install_id, session_id, sequence FROM {database}.events WHERE install_id GLOBAL IN (SELECT install_id FROM batch) AND (game, install_id, session_id, sequence) GLOBAL IN (SELECT game, install_id, session_id, sequence FROM batch) FORMAT TabSeparated",
            ExternalTableSettings("batch", KeyStructure),
            content,
            cancellation);
        var stored = new HashSet<(string, string, string, long)>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('\t');
            stored.Add((fields[0], fields[1], fields[2], long.Parse(fields[3], CultureInfo.InvariantCulture)));
        }

        return stored;
    }
}
