namespace Cannonade.Collector.Storage;

/// <summary>The SQL dialect a store speaks.</summary>
public enum QueryDialect
{
    DuckDb,
    ClickHouse,
}
