using Cannonade.Analytics.Events;

namespace Cannonade.Analytics.Sinks;

/// <summary>
/// Keeps accepted events in a list, for tests and headless runs that inspect what was sent.
/// Not thread-safe; grows without bound, so use it for short runs only.
/// </summary>
public sealed class InMemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> records = [];

    /// <summary>
    /// The events written so far, oldest first. Each record's parameters are the sink's own copy
    /// (same entries, same order), or null for the name-only form.
    /// </summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    /// <summary>Forgets every event kept so far.</summary>
    public void Clear() => records.Clear();

    /// <inheritdoc />
    public void Write(in AnalyticsRecord record)
    {
        // The caller owns its dictionary and may change it after the call; the copy keeps what was sent.
        var parameters = record.Parameters is null
            ? null
            : new Dictionary<string, object?>(record.Parameters);
        records.Add(record with { Parameters = parameters });
    }
}
