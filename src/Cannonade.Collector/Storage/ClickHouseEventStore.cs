using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Cannonade.Collector.Ingest;

namespace Cannonade.Collector.Storage;

/// <summary>
/// The store for scale: ClickHouse through its HTTP interface. Events live in a
/// <c>ReplacingMergeTree</c> ordered by the idempotency key and partitioned by day; with a cluster
/// set, each server holds an <c>events_local</c> table and <c>events</c> is a <c>Distributed</c>
/// table over them, sharded by install id so that a key always lands on the same shard.
/// </summary>
/// <remarks>
/// Debian's ClickHouse (18.16) has no query parameters, so nothing from a request is put into a
/// query's text: rows travel as TabSeparated in the request body, and the keys looked up and the
/// dashboard's scope as external tables (multipart parts the server reads as temporary tables).
/// Before an insert the write's sessions are looked up, so the answer counts duplicates and stored
/// rows are sent once; two collectors taking the same batch at the same instant may both insert
/// it (and both count it as accepted), and the engine's merge (and FINAL in every query) keeps one.
/// </remarks>
public sealed partial class ClickHouseEventStore : IEventStore
{
    private const string Columns = """
        game String,
        install_id String,
        session_id String,
        sequence Int64,
        name String,
        utc_time DateTime,
        day Date,
        month Date,
        game_seconds Nullable(Float64),
        game_version String,
        platform String,
        parameters Nullable(String),
        level Nullable(Int32),
        stars Nullable(Int32),
        score Nullable(Float64),
        length_seconds Nullable(Float64)
        """;

    private const string KeyStructure = "game String, install_id String, session_id String, sequence Int64";

    private const string SessionColumns = "game String, install_id String, session_id String, last_sequence Int64";

    private const string ScopeStructure = "game String, day Date";

    private readonly HttpClient http;
    private readonly Uri server;
    private readonly IReadOnlyList<Uri> schemaServers;
    private readonly string database;
    private readonly string cluster;

    /// <summary>Creates the store over <paramref name="server"/>.</summary>
    /// <param name="http">Sends the requests; the caller owns it.</param>
    /// <param name="server">The server that takes the collector's inserts and queries.</param>
    /// <param name="database">The database of the tables; a plain name, checked here.</param>
    /// <param name="cluster">The cluster of a Distributed layout, or empty for one server.</param>
    /// <param name="schemaServers">Every server that gets the tables (all shards, for a cluster); empty for <paramref name="server"/> alone.</param>
    public ClickHouseEventStore(HttpClient http, Uri server, string database, string cluster, IReadOnlyList<Uri> schemaServers)
    {
        if (!PlainName().IsMatch(database) || (cluster.Length > 0 && !PlainName().IsMatch(cluster)))
        {
            throw new InvalidOperationException($"Collector:ClickHouseDatabase '{database}' and Collector:ClickHouseCluster '{cluster}' must be plain names (letters, digits, '_').");
        }

        this.http = http;
        this.server = server;
        this.database = database;
        this.cluster = cluster;
        this.schemaServers = schemaServers.Count > 0 ? schemaServers : [server];
    }

    public QueryDialect Dialect => QueryDialect.ClickHouse;

    public async Task InitializeAsync(CancellationToken cancellation)
    {
        var local = cluster.Length > 0 ? "_local" : "";
        foreach (var each in schemaServers)
        {
            await CommandAsync(each, $"CREATE DATABASE IF NOT EXISTS {database}", cancellation);
            await CommandAsync(each, $"CREATE TABLE IF NOT EXISTS {database}.events{local} ({Columns}) ENGINE = ReplacingMergeTree() PARTITION BY day ORDER BY (game, install_id, session_id, sequence)", cancellation);
            await CreateSessionsAsync(each, local, cancellation);
            if (cluster.Length > 0)
            {
                await CommandAsync(each, $"CREATE TABLE IF NOT EXISTS {database}.events ({Columns}) ENGINE = Distributed({cluster}, {database}, events_local, sipHash64(install_id))", cancellation);
                await CommandAsync(each, $"CREATE TABLE IF NOT EXISTS {database}.sessions ({SessionColumns}) ENGINE = Distributed({cluster}, {database}, sessions_local, sipHash64(install_id))", cancellation);
            }
        }
    }

    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<EventRow> rows, CancellationToken cancellation)
    {
        var lastSequences = await LastSequencesAsync(rows, cancellation);

        // Only a record at or below its session's last stored sequence can be stored already (a
        // game sending a batch again); those alone are looked up one by one.
        var resent = rows.Where(row => lastSequences.TryGetValue((row.Game, row.InstallId, row.SessionId), out var last) && row.Sequence <= last).ToArray();
        var stored = resent.Length > 0 ? await StoredKeysAsync(resent, cancellation) : [];
        var isNew = new bool[rows.Count];
        var fresh = 0;
        for (var index = 0; index < rows.Count; index++)
        {
            var row = rows[index];
            isNew[index] = !stored.Contains((row.Game, row.InstallId, row.SessionId, row.Sequence));
            fresh += isNew[index] ? 1 : 0;
        }

        if (fresh > 0)
        {
            // The sessions and the events at once. Should either fail, the game hears 503 and sends
            // the batch again: records at or below a noted sequence are then looked up one by one,
            // and records above it had no answer yet, so counting them as new then is right (the
            // table's merge, and FINAL in every query, keep one copy).
            var body = new ArrayBufferWriter<byte>(fresh * 256);
            ClickHouseRows.Write(rows, isNew, body);
            using var content = new ReadOnlyMemoryContent(body.WrittenMemory);
            content.Headers.ContentType = new MediaTypeHeaderValue("text/tab-separated-values");
            await Task.WhenAll(
                NoteLastSequencesAsync(rows, isNew, lastSequences, cancellation),
                SendAsync(server, $"INSERT INTO {database}.events FORMAT TabSeparated", DistributedInsert, content, cancellation));
        }

        return isNew;
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancellation)
    {
        try
        {
            using var response = await http.GetAsync(new Uri(server, "ping"), cancellation);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return false;
        }
    }

    public async Task<QueryResult> QueryAsync(string sql, DashboardScope scope, CancellationToken cancellation)
    {
        var days = new ArrayBufferWriter<byte>();
        ClickHouseRows.WriteScope(scope, days);
        using var content = ExternalTable("scope", new ReadOnlyMemoryContent(days.WrittenMemory));
        var text = await SendAsync(server, sql + " FORMAT JSONCompact", "&output_format_json_quote_64bit_integers=0" + ExternalTableSettings("scope", ScopeStructure), content, cancellation);
        using var document = JsonDocument.Parse(text);
        var columns = document.RootElement.GetProperty("meta").EnumerateArray().Select(column => column.GetProperty("name").GetString()!).ToArray();
        var rows = new List<IReadOnlyList<object?>>();
        foreach (var row in document.RootElement.GetProperty("data").EnumerateArray())
        {
            rows.Add(row.EnumerateArray().Select(Plain).ToArray());
        }

        return new QueryResult(columns, rows);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static object? Plain(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Number => value.TryGetInt64(out var whole) ? whole : value.GetDouble(),
        JsonValueKind.String => value.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => value.GetRawText(),
    };

    private static MultipartFormDataContent ExternalTable(string name, HttpContent table)
    {
        var content = new MultipartFormDataContent();
        table.Headers.ContentType = new MediaTypeHeaderValue("text/tab-separated-values");
        content.Add(table, name, name + ".tsv");
        return content;
    }

    // The server reads an external table's columns and format from the address, beside the query.
    private static string ExternalTableSettings(string name, string structure) =>
        $"&{name}_structure={Uri.EscapeDataString(structure)}&{name}_format=TabSeparated";

    private async Task CommandAsync(Uri target, string sql, CancellationToken cancellation)
    {
        using var content = new StringContent(sql, Encoding.UTF8);
        using var response = await PostAsync(target, "", content, cancellation);
    }

    private async Task<string> SendAsync(Uri target, string sql, string settings, HttpContent content, CancellationToken cancellation)
    {
        using var response = await PostAsync(target, "?query=" + Uri.EscapeDataString(sql) + settings, content, cancellation);
        return await response.Content.ReadAsStringAsync(cancellation);
    }

    private async Task<HttpResponseMessage> PostAsync(Uri target, string query, HttpContent content, CancellationToken cancellation)
    {
        HttpResponseMessage response;
        try
        {
            response = await http.PostAsync(new Uri(target, query), content, cancellation);
        }
        catch (HttpRequestException exception)
        {
            throw new StorageUnavailableException($"ClickHouse at {target} cannot be reached: {exception.Message}", exception);
        }
        catch (TaskCanceledException exception) when (!cancellation.IsCancellationRequested)
        {
            throw new StorageUnavailableException($"ClickHouse at {target} did not answer in time", exception);
        }

        if (!response.IsSuccessStatusCode)
        {
            var message = await response.Content.ReadAsStringAsync(cancellation);
            response.Dispose();
            throw new StorageUnavailableException($"ClickHouse at {target} answered {(int)response.StatusCode}: {message.Trim()}");
        }

        return response;
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex PlainName();
}
