namespace Cannonade.Analytics.Events;

/// <summary>An accepted custom event, as the service hands it to a sink.</summary>
/// <param name="SequenceNumber">
/// Position among the events this service instance accepted: 1 for the first, then 1 more for
/// each; calls that were not accepted take no number.
/// </param>
/// <param name="Name">The event name.</param>
/// <param name="Parameters">
/// The caller's dictionary, or null for the name-only form. It belongs to the caller and is
/// valid only during <see cref="Sinks.IAnalyticsSink.Write"/>: a sink that keeps it must copy it.
/// </param>
/// <param name="GameSeconds">
/// The game clock in seconds when the event was accepted, or null when the service was built
/// without a clock. Never wall-clock time, so headless runs repeat exactly.
/// </param>
public readonly record struct AnalyticsRecord(
    long SequenceNumber,
    string Name,
    IDictionary<string, object?>? Parameters,
    double? GameSeconds);
