namespace Cannonade.Collector.Ingest;

/// <summary>
/// One checked record as it is stored. (Game, InstallId, SessionId, Sequence) is the idempotency
/// key: a record sent twice is stored once. Level, stars, score and the session's length are taken
/// out of the parameters, so the dashboard's queries read plain columns in every store.
/// </summary>
public sealed record EventRow(
    string Game,
    string InstallId,
    string SessionId,
    long Sequence,
    string Name,
    DateTime UtcTime,
    double? GameSeconds,
    string GameVersion,
    string Platform,
    string? Parameters,
    int? Level,
    int? Stars,
    double? Score,
    double? LengthSeconds)
{
    /// <summary>The record's day, in UTC: the stores' partition.</summary>
    public DateOnly Day => DateOnly.FromDateTime(UtcTime);

    /// <summary>The first day of the record's month, for monthly active installs.</summary>
    public DateOnly Month => new(UtcTime.Year, UtcTime.Month, 1);
}
