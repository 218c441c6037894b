namespace Cannonade.Collector.Dashboard;

/// <summary>
/// How a chart labels its axes: the x axis's title, the left y axis's title with its unit, whether
/// that axis counts (whole-number ticks), and a series drawn against a right axis of its own when
/// its unit differs from the others'.
/// </summary>
public sealed record ChartAxes(string X, string Y, bool WholeNumbers, string? RightSeries = null, string? RightTitle = null, bool RightWholeNumbers = false);
