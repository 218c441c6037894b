namespace Cannonade.Benchmarks.Analytics;

using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sinks;

/// <summary>Takes accepted events and keeps nothing, so the measurements show the unit's own cost.</summary>
internal sealed class DiscardingAnalyticsSink : IAnalyticsSink
{
    public void Write(in AnalyticsRecord record)
    {
    }
}
