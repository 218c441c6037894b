namespace Cannonade.Collector.Storage;

/// <summary>
/// What a dashboard query may see: one game's events on the days from <see cref="From"/> to
/// <see cref="To"/>, both included. Stores hand it to the query as a table <c>scope(game, day)</c>
/// with a row per day, so neither the game nor the dates ever enter the query's text.
/// </summary>
public sealed record DashboardScope(string Game, DateOnly From, DateOnly To)
{
    /// <summary>Every day of the range, in order.</summary>
    public IEnumerable<DateOnly> Days()
    {
        for (var day = From; day <= To; day = day.AddDays(1))
        {
            yield return day;
        }
    }
}
