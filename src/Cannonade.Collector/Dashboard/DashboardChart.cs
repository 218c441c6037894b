namespace Cannonade.Collector.Dashboard;

/// <summary>
/// One chart of the dashboard: its title, how it is drawn, and its query. The query's first column
/// is the x axis (or the table's first column) and each other column a series. In the query,
/// <c>{events}</c> stands for the events table and <c>{scope}</c> for the test that keeps the
/// dashboard's game (<c>IN (SELECT game FROM scope)</c>); a dialect of its own replaces the shared
/// query where the two stores' SQL differ.
/// </summary>
public sealed record DashboardChart(string Id, string Title, string Kind, ChartAxes Axes, string Query, string? ClickHouseQuery = null);
