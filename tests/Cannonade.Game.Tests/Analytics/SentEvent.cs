namespace Cannonade.Game.Tests.Analytics;

using Cannonade.Analytics;

/// <summary>One call the analytics service saw: the name, the entries copied in order (null for the name-only form), the result.</summary>
public sealed record SentEvent(string Name, KeyValuePair<string, object?>[]? Parameters, AnalyticsResult Result);
