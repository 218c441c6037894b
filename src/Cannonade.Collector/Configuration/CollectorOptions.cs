namespace Cannonade.Collector.Configuration;

/// <summary>
/// The collector's settings, from appsettings.json, environment variables (<c>Collector__Storage</c>,
/// <c>Collector__Games__0__WriteKey</c>, …) or the command line (<c>--Collector:Storage clickhouse</c>).
/// Keys never come from code: with none set, development keys are made once and kept in
/// <see cref="KeysFile"/>.
/// </summary>
public sealed class CollectorOptions
{
    /// <summary>The section of the configuration these settings are read from.</summary>
    public const string Section = "Collector";

    /// <summary><c>duckdb</c> (embedded, the default) or <c>clickhouse</c>.</summary>
    public string Storage { get; set; } = "duckdb";

    /// <summary>The embedded database file.</summary>
    public string DuckDbPath { get; set; } = "collector-data/events.duckdb";

    /// <summary>ClickHouse's HTTP interface.</summary>
    public string ClickHouseUrl { get; set; } = "http://127.0.0.1:8123/";

    /// <summary>The ClickHouse database holding the events tables.</summary>
    public string ClickHouseDatabase { get; set; } = "cannonade";

    /// <summary>
    /// The ClickHouse cluster (from the server's remote_servers) to spread the events over with a
    /// Distributed table; empty for one server holding them all.
    /// </summary>
    public string ClickHouseCluster { get; set; } = "";

    /// <summary>Every server of the cluster, each given the tables on start; empty for <see cref="ClickHouseUrl"/> alone.</summary>
    public List<string> ClickHouseShardUrls { get; set; } = [];

    /// <summary>Where generated development keys are kept when no game is configured.</summary>
    public string KeysFile { get; set; } = "collector-data/keys.json";

    /// <summary>The games this collector takes events for, each with its write and read key.</summary>
    public List<GameKeysOptions> Games { get; set; } = [];

    /// <summary>Largest request body, compressed or not, in bytes.</summary>
    public int MaximumRequestBytes { get; set; } = 1024 * 1024;

    /// <summary>Largest batch once decompressed, in bytes: a small gzip body cannot unpack into a huge one.</summary>
    public int MaximumBatchBytes { get; set; } = 1024 * 1024;

    /// <summary>Most records in one batch.</summary>
    public int MaximumBatchRecords { get; set; } = 500;

    /// <summary>
    /// How many gathered writes may run against the storage at once: while some are stored, the
    /// next fill. DuckDB takes one at a time whatever this says.
    /// </summary>
    public int StoreWriters { get; set; } = 2;

    /// <summary>Requests each write key may make per second, on average.</summary>
    public int RequestsPerSecond { get; set; } = 1000;

    /// <summary>Requests a write key may make at once above the average before it hears 429.</summary>
    public int RequestBurst { get; set; } = 2000;
}

/// <summary>One game's keys: the write key its players' uploads carry, and the read key of its dashboard.</summary>
public sealed class GameKeysOptions
{
    /// <summary>The game's id: lower-case letters, digits, '-' and '_', stored with each of its events.</summary>
    public string Id { get; set; } = "";

    /// <summary>Sent by the game with every batch (<c>Authorization: Bearer KEY</c>).</summary>
    public string WriteKey { get; set; } = "";

    /// <summary>Opens the game's dashboard (<c>/dashboard?key=KEY</c> or the same bearer header).</summary>
    public string ReadKey { get; set; } = "";
}
