using Cannonade.Analytics.Sessions;

namespace Cannonade.Analytics.Events;

/// <summary>An accepted custom event or a session record, as the service hands it to a sink.</summary>
/// <param name="SequenceNumber">
/// Position among the records this service instance wrote: 1 for the first, then 1 more for
/// each; calls that were not accepted take no number.
/// </param>
/// <param name="Name">The event name (<see cref="AnalyticsService.SessionStartName"/> and <see cref="AnalyticsService.SessionEndName"/> for session records).</param>
/// <param name="Parameters">
/// The caller's dictionary, or null for the name-only form. It belongs to the caller and is
/// valid only during <see cref="Sinks.IAnalyticsSink.Write"/>: a sink that keeps it must copy it.
/// </param>
/// <param name="GameSeconds">
/// The game clock in seconds when the event was accepted, or null when the service was built
/// without a clock. Never wall-clock time, so headless runs repeat exactly.
/// </param>
/// <param name="UtcTime">
/// The wall-clock time the record was written, in UTC, or null when the service was built without
/// an <see cref="AnalyticsRun"/>. For the file only: it never reaches the trace.
/// </param>
/// <param name="Identity">
/// The session, install, version and platform, or null outside a session (or without an
/// <see cref="AnalyticsRun"/>). One instance serves every record of a session.
/// </param>
public readonly record struct AnalyticsRecord(
    long SequenceNumber,
    string Name,
    IDictionary<string, object?>? Parameters,
    double? GameSeconds,
    DateTimeOffset? UtcTime = null,
    AnalyticsIdentity? Identity = null);
