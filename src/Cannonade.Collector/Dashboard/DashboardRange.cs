using System.Globalization;

namespace Cannonade.Collector.Dashboard;

/// <summary>
/// The days a dashboard shows, from its <c>from</c> and <c>to</c> (<c>yyyy-MM-dd</c>, both
/// included): by default the last 30 days up to today, in UTC.
/// </summary>
public static class DashboardRange
{
    /// <summary>Days shown when the page asks for no range.</summary>
    public const int DefaultDays = 30;

    /// <summary>The longest range one request may ask for: ten years of days.</summary>
    public const int MaximumDays = 3660;

    /// <summary>Reads the range, or says in one line what is wrong with it.</summary>
    public static (DateOnly From, DateOnly To)? Read(string? from, string? to, DateOnly today, out string? error)
    {
        error = null;
        if (!Day(to, today, out var last) || !Day(from, last.AddDays(1 - DefaultDays), out var first))
        {
            error = "'from' and 'to' must be days written yyyy-MM-dd";
            return null;
        }

        if (first > last)
        {
            error = "'from' must not come after 'to'";
            return null;
        }

        if (last.DayNumber - first.DayNumber >= MaximumDays)
        {
            error = $"the range may hold at most {MaximumDays} days";
            return null;
        }

        return (first, last);
    }

    private static bool Day(string? text, DateOnly fallback, out DateOnly day)
    {
        if (string.IsNullOrEmpty(text))
        {
            day = fallback;
            return true;
        }

        return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }
}
