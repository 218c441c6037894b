/*
 * Keeps events in one DuckDB file behind a single connection that a semaphore hands to one caller
 * at a time. InitializeAsync must run first, since it opens the connection the other calls fetch
 * through Open. A write fills a temporary staging table, reads which of its keys are stored
 * already, then inserts the rest in one transaction. A query fills a temporary scope table for its
 * SQL to read and copies the results into plain values. Database errors in both leave as
 * StorageUnavailableException, which the health check, itself a small query, turns into false.
 */
using System.Data.Common;
using Cannonade.Collector.Ingest;
using DuckDB.NET.Data;

namespace Cannonade.Collector.Storage;

/// <summary>
/// The embedded store: one DuckDB file, for a single machine and for development. The primary key
/// is the idempotency key, and each batch goes through a staging table into the events table with
/// ON CONFLICT DO NOTHING, so a batch sent twice is stored once. DuckDB allows one writing process
/// per file; one connection serves every request, one at a time.
/// </summary>
public sealed class DuckDbEventStore : IEventStore
{
    /// <summary>
    /// Builds both events and staging, so their columns agree in order and type. StoreAsync appends
    /// values and copies rows by position, so a column added or moved here needs the same change in
    /// its AppendValue chain.
    /// </summary>
    private const string Columns = """
        game VARCHAR NOT NULL,
        install_id VARCHAR NOT NULL,
        session_id VARCHAR NOT NULL,
        sequence BIGINT NOT NULL,
        name VARCHAR NOT NULL,
        utc_time TIMESTAMP NOT NULL,
        day DATE NOT NULL,
        month DATE NOT NULL,
        game_seconds DOUBLE,
        game_version VARCHAR NOT NULL,
        platform VARCHAR NOT NULL,
        parameters VARCHAR,
        level INTEGER,
        stars INTEGER,
        score DOUBLE,
        length_seconds DOUBLE
        """;

    // The staging and scope tables are made anew for every write and query: DuckDB keeps the
    // space of rows deleted from a temporary table, so emptying one with DELETE (or TRUNCATE) let
    // the collector's memory grow with every row it had ever taken.
    private const string NewStaging = $"CREATE OR REPLACE TEMP TABLE staging ({Columns})";

    private const string NewScope = "CREATE OR REPLACE TEMP TABLE scope (game VARCHAR, day DATE)";

    private readonly string path;
    /// <summary>
    /// Guards the connection and its temporary tables: staging and scope have fixed names, so two
    /// overlapping calls would replace each other's rows. It is not reentrant, so code that holds
    /// it must not call StoreAsync, QueryAsync or IsHealthyAsync.
    /// </summary>
    private readonly SemaphoreSlim one = new(1, 1);
    private DuckDBConnection? connection;

    public DuckDbEventStore(string path)
    {
        // Made absolute so that InitializeAsync finds a directory even for a bare file name, whose
        // own directory part is empty and would make CreateDirectory throw.
        this.path = Path.GetFullPath(path);
    }

    public QueryDialect Dialect => QueryDialect.DuckDb;

    public async Task InitializeAsync(CancellationToken cancellation)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        connection = new DuckDBConnection($"Data Source={path}");
        await connection.OpenAsync(cancellation);
        await ExecuteAsync($"CREATE TABLE IF NOT EXISTS events ({Columns}, PRIMARY KEY (game, install_id, session_id, sequence))", cancellation);
    }

    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<EventRow> rows, CancellationToken cancellation)
    {
        var open = Open();
        // Waits outside the try, so a cancelled wait does not reach the finally and release a slot
        // it never took.
        await one.WaitAsync(cancellation);
        try
        {
            // Disposed without a commit when a step throws, which rolls the whole batch back
            // before the next caller gets the connection.
            using var transaction = open.BeginTransaction();
            await ExecuteAsync(NewStaging, cancellation);
            // The inner block ends the appender before the join below, because disposing it
            // flushes the buffered rows into staging.
            using (var appender = open.CreateAppender("staging"))
            {
                foreach (var row in rows)
                {
                    appender.CreateRow()
                        .AppendValue(row.Game)
                        .AppendValue(row.InstallId)
                        .AppendValue(row.SessionId)
                        .AppendValue(row.Sequence)
                        .AppendValue(row.Name)
                        .AppendValue(row.UtcTime)
                        .AppendValue(row.Day)
                        .AppendValue(row.Month)
                        .AppendValue(row.GameSeconds)
                        .AppendValue(row.GameVersion)
                        .AppendValue(row.Platform)
                        .AppendValue(row.Parameters)
                        .AppendValue(row.Level)
                        .AppendValue(row.Stars)
                        .AppendValue(row.Score)
                        .AppendValue(row.LengthSeconds)
                        .EndRow();
                }
            }

            // Has to be read before the insert; afterwards each staged key would be found in
            // events and the whole batch would look like duplicates.
            var stored = new HashSet<(string, string, long)>();
            using (var existing = open.CreateCommand())
            {
                existing.CommandText = "SELECT install_id, session_id, sequence FROM staging JOIN events USING (game, install_id, session_id, sequence)";
                using var reader = await existing.ExecuteReaderAsync(cancellation);
                while (await reader.ReadAsync(cancellation))
                {
                    stored.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
                }
            }

            await ExecuteAsync("INSERT INTO events SELECT * FROM staging ON CONFLICT DO NOTHING", cancellation);
            transaction.Commit();
            // Answers in the order of the input, which GroupedEventWriter relies on to credit rows
            // to requests by index. With sequences 1 and 2 of a session stored, a batch of 1, 2, 3
            // gives false, false, true.
            return [.. rows.Select(row => !stored.Contains((row.InstallId, row.SessionId, row.Sequence)))];
        }
        catch (DbException exception)
        {
            throw new StorageUnavailableException($"DuckDB refused the batch: {exception.Message}", exception);
        }
        finally
        {
            one.Release();
        }
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancellation)
    {
        try
        {
            // The query needs some scope but doesn't read it, so a fixed single day keeps the
            // table to one row. The check waits its turn behind running writes and queries.
            var today = DateOnly.FromDateTime(DateTime.UnixEpoch);
            var result = await QueryAsync("SELECT 1 AS up", new DashboardScope("health", today, today), cancellation);
            return result.Rows.Count == 1;
        }
        catch (StorageUnavailableException)
        {
            return false;
        }
    }

    public async Task<QueryResult> QueryAsync(string sql, DashboardScope scope, CancellationToken cancellation)
    {
        var open = Open();
        await one.WaitAsync(cancellation);
        try
        {
            await ExecuteAsync(NewScope, cancellation);
            using (var appender = open.CreateAppender("scope"))
            {
                // A range whose From is after its To yields no days, so scope stays empty and a
                // query joined to it finds no events.
                foreach (var day in scope.Days())
                {
                    appender.CreateRow().AppendValue(scope.Game).AppendValue(day).EndRow();
                }
            }

            using var command = open.CreateCommand();
            command.CommandText = sql;
            using var reader = await command.ExecuteReaderAsync(cancellation);
            // Taken from the reader rather than the rows, so an empty result still carries its
            // column names.
            var columns = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToArray();
            var rows = new List<IReadOnlyList<object?>>();
            while (await reader.ReadAsync(cancellation))
            {
                var row = new object?[reader.FieldCount];
                for (var index = 0; index < row.Length; index++)
                {
                    row[index] = reader.IsDBNull(index) ? null : Plain(reader.GetValue(index));
                }

                rows.Add(row);
            }

            return new QueryResult(columns, rows);
        }
        catch (DbException exception)
        {
            throw new StorageUnavailableException($"DuckDB could not run the query: {exception.Message}", exception);
        }
        finally
        {
            one.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is not null)
        {
            await connection.DisposeAsync();
            // Makes later calls fail in Open with StorageUnavailableException before they touch
            // the disposed semaphore.
            connection = null;
        }

        one.Dispose();
    }

    // Dates become ISO text and big integers plain numbers, as the charts read them.
    private static object Plain(object value) => value switch
    {
        DateOnly day => day.ToString("yyyy-MM-dd"),
        DateTime time => time.ToString("yyyy-MM-dd"),
        System.Numerics.BigInteger big => (long)big,
        decimal number => (double)number,
        _ => value,
    };

    private DuckDBConnection Open() => connection ?? throw new StorageUnavailableException("The DuckDB store was not opened.");

    /// <summary>
    /// Takes no lock itself: StoreAsync and QueryAsync call it while holding the semaphore, and
    /// waiting for it again here would deadlock.
    /// </summary>
    private async Task<int> ExecuteAsync(string sql, CancellationToken cancellation)
    {
        using var command = Open().CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteNonQueryAsync(cancellation);
    }
}
