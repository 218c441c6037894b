/*
 * Checks how DashboardRange.Read turns two optional query values into a range of days, with today
 * passed in so that the results do not depend on the clock.
 */
using Cannonade.Collector.Dashboard;

namespace Cannonade.Collector.Tests.Dashboard;

/// <summary>The days a dashboard shows: the last 30 by default, or the range asked for, checked.</summary>
public sealed class DashboardRangeTests
{
    /// <summary>
    /// New Year's Day, so the default range has to reach back across a month and a year.
    /// </summary>
    private static readonly DateOnly Today = new(2027, 1, 1);

    /// <summary>
    /// Thirty days count both ends: 3 to 31 December is 29 days, and 1 January makes 30. With only
    /// a last day given, the 30 days end there; with only a first day, the range runs to today.
    /// </summary>
    [Theory]
    [InlineData(null, null, "2026-12-03", "2027-01-01")]
    [InlineData("", "", "2026-12-03", "2027-01-01")]
    [InlineData("2026-12-29", "2026-12-31", "2026-12-29", "2026-12-31")]
    [InlineData(null, "2026-06-30", "2026-06-01", "2026-06-30")]
    [InlineData("2026-12-31", null, "2026-12-31", "2027-01-01")]
    [InlineData("2026-12-30", "2026-12-30", "2026-12-30", "2026-12-30")]
    public void A_range_is_read_with_the_last_30_days_filling_what_is_missing(string? from, string? to, string first, string last)
    {
        var range = DashboardRange.Read(from, to, Today, out var error);
        Assert.Null(error);
        Assert.Equal((DateOnly.Parse(first), DateOnly.Parse(last)), range);
    }

    /// <summary>
    /// Month 13 and the unpadded 2026-1-5 both fail the exact format. The last range spans 9,862
    /// days.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31", "2026-12-30", "'from' must not come after 'to'")]
    [InlineData("2026-13-01", null, "yyyy-MM-dd")]
    [InlineData("2026-1-5", null, "yyyy-MM-dd")]
    [InlineData(null, "yesterday", "yyyy-MM-dd")]
    [InlineData("2026-12-01'; DROP TABLE events; --", null, "yyyy-MM-dd")]
    [InlineData("2000-01-01", "2026-12-31", "at most 3660 days")]
    public void A_bad_range_is_refused_with_the_reason(string? from, string? to, string reason)
    {
        Assert.Null(DashboardRange.Read(from, to, Today, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
