using Cannonade.Collector.Ingest;

namespace Cannonade.Collector.Storage;

/// <summary>
/// Where checked events are kept: the embedded DuckDB file or ClickHouse. Stores are safe to call
/// from many requests at once. A failure to reach the storage is a <see cref="StorageUnavailableException"/>,
/// which the collector answers with 503 so that the game sends the batch again later.
/// </summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>The dialect the dashboard's queries are written in for this store.</summary>
    QueryDialect Dialect { get; }

    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancellation);

    /// <summary>
    /// Stores the rows whose idempotency key is not stored yet, and says for each row whether it
    /// was new; rows already stored are left as they are. The rows' keys are distinct.
    /// </summary>
    Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<EventRow> rows, CancellationToken cancellation);

    /// <summary>Whether the storage answers now.</summary>
    Task<bool> IsHealthyAsync(CancellationToken cancellation);

    /// <summary>
    /// Runs one of the dashboard's own queries (never text from a request) over the events of
    /// <paramref name="scope"/>, given to the query as a table <c>scope(game, day)</c> with a row per day.
    /// </summary>
    Task<QueryResult> QueryAsync(string sql, DashboardScope scope, CancellationToken cancellation);
}
