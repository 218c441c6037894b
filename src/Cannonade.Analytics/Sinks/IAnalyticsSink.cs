using Cannonade.Analytics.Events;

namespace Cannonade.Analytics.Sinks;

/// <summary>
/// Where accepted analytics events go. The service calls it on its own (the caller's) thread,
/// once per accepted event, in sequence order.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Stores one accepted event. The record's parameter dictionary belongs to the caller and is
    /// valid only during this call: serialise or copy it here.
    /// </summary>
    void Write(in AnalyticsRecord record);
}
