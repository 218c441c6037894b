/*
 * Holds the SQL behind each chart and turns it into text one store can run. The charts endpoint
 * walks the list in order, passes each chart through QueryFor, and hands the result to the store
 * along with a DashboardScope. The queries carry two placeholders and also read a relation named
 * scope, with columns game and day, which they do not define themselves, so a query runs only
 * where the store supplies it. Nothing here changes after start-up, so concurrent requests share
 * the list.
 */
using Cannonade.Collector.Storage;

namespace Cannonade.Collector.Dashboard;

/// <summary>The dashboard's charts, each a query a developer can run against the store.</summary>
public static class DashboardCharts
{
    /// <summary>
    /// A right-axis series is named by its column alias, so renaming average_seconds, average_score
    /// or installs_won in the SQL means renaming it in the axes too. Retries count only failures
    /// inside the chosen days and strictly before the first win there: an install that fails twice,
    /// wins, then fails again counts 2, and with another that wins at once the average is 1 over 2
    /// installs. Failed revives are what remains: 10 offered, 6 used and 3 declined leave 1.
    /// Interstitials are divided by all the day's sessions, so 3 shown over 4 sessions give 0.75.
    /// </summary>
    public static readonly IReadOnlyList<DashboardChart> All =
    [
        new("daily-active", "Daily active installs", "line", new("day (UTC)", "installs", WholeNumbers: true), """
            SELECT day, count(DISTINCT install_id) AS installs
            FROM {events} WHERE {scope}
            GROUP BY day ORDER BY day
            """),
        new("monthly-active", "Monthly active installs", "bar", new("month", "installs", WholeNumbers: true), """
            SELECT month, count(DISTINCT install_id) AS installs
            FROM {events} WHERE {scope}
            GROUP BY month ORDER BY month
            """),
        new("sessions", "Sessions and average session length by day", "bar", new("day (UTC)", "sessions", WholeNumbers: true, "average_seconds", "average length (s)"), """
            SELECT day, count(DISTINCT session_id) AS sessions, round(avg(length_seconds), 1) AS average_seconds
            FROM {events} WHERE {scope} AND name = 'session_end'
            GROUP BY day ORDER BY day
            """),
        new("funnel", "Level funnel: started, completed, failed", "bar", new("level", "plays", WholeNumbers: true), """
            SELECT level,
                   sum(CASE WHEN name = 'level_start' THEN 1 ELSE 0 END) AS started,
                   sum(CASE WHEN name = 'level_complete' THEN 1 ELSE 0 END) AS completed,
                   sum(CASE WHEN name = 'level_fail' THEN 1 ELSE 0 END) AS failed
            FROM {events} WHERE {scope} AND level IS NOT NULL
            GROUP BY level ORDER BY level
            """),
        new("stars-score", "Average stars and score by level (completed)", "bar", new("level", "stars (0 to 3)", WholeNumbers: false, "average_score", "score (points)"), """
            SELECT level, round(avg(stars), 2) AS average_stars, round(avg(score), 1) AS average_score
            FROM {events} WHERE {scope} AND name = 'level_complete' AND level IS NOT NULL
            GROUP BY level ORDER BY level
            """),
        new("retries", "Average failed tries before the first win, by level", "bar", new("level", "failed tries per install", WholeNumbers: false, "installs_won", "installs that won", RightWholeNumbers: true), """
            SELECT level, round(avg(retries), 2) AS average_retries, count(*) AS installs_won
            FROM (
                SELECT wins.level, (
                    SELECT count(*) FROM {events} AS fails
                    WHERE fails.game = wins.game AND fails.install_id = wins.install_id AND fails.level = wins.level
                      AND fails.name = 'level_fail' AND fails.utc_time < wins.first_win
                      AND fails.day IN (SELECT day FROM scope)) AS retries
                FROM (
                    SELECT game, install_id, level, min(utc_time) AS first_win
                    FROM {events} WHERE {scope} AND name = 'level_complete' AND level IS NOT NULL
                    GROUP BY game, install_id, level) AS wins)
            GROUP BY level ORDER BY level
            """, """
            SELECT level, round(avg(retries), 2) AS average_retries, count() AS installs_won
            FROM (
                SELECT install_id, level,
                       minIf(utc_time, name = 'level_complete') AS first_win,
                       arrayCount(time -> time < first_win, groupArrayIf(utc_time, name = 'level_fail')) AS retries
                FROM {events} WHERE {scope} AND level IS NOT NULL
                GROUP BY install_id, level
                HAVING countIf(name = 'level_complete') > 0)
            GROUP BY level ORDER BY level
            """),
        new("revives", "Revive offers and their outcomes", "bar", new("", "offers", WholeNumbers: true), """
            SELECT 'all levels' AS revives,
                   sum(CASE WHEN name = 'revive_offered' THEN 1 ELSE 0 END) AS offered,
                   sum(CASE WHEN name = 'revive_used' THEN 1 ELSE 0 END) AS watched,
                   sum(CASE WHEN name = 'revive_declined' THEN 1 ELSE 0 END) AS declined,
                   sum(CASE WHEN name = 'revive_offered' THEN 1 ELSE 0 END)
                     - sum(CASE WHEN name IN ('revive_used', 'revive_declined') THEN 1 ELSE 0 END) AS failed
            FROM {events} WHERE {scope}
            """),
        new("interstitials", "Interstitials shown per session, by day", "line", new("day (UTC)", "interstitials per session", WholeNumbers: false), """
            SELECT day,
                   round(sum(CASE WHEN name = 'ad_shown' AND parameters LIKE '%"interstitial"%' THEN 1 ELSE 0 END)
                         / count(DISTINCT session_id), 2) AS per_session
            FROM {events} WHERE {scope}
            GROUP BY day ORDER BY day
            """),
    ];

    /// <summary>The chart's query as <paramref name="dialect"/> runs it.</summary>
    public static string QueryFor(DashboardChart chart, QueryDialect dialect, string clickHouseDatabase)
    {
        // A chart's own ClickHouse text wins only for that dialect; a chart without one runs the
        // shared query on both stores, so its SQL must be valid in each.
        var query = dialect == QueryDialect.ClickHouse ? chart.ClickHouseQuery ?? chart.Query : chart.Query;
        // {scope} becomes a test on both game and day, so a query that leaves it out must narrow
        // both itself, as the inner count of failures does. On ClickHouse, FINAL merges rows while
        // reading, as the table's engine defines, and GLOBAL runs the scope subquery once and
        // sends its result to the other servers of a distributed table. Only the database name is
        // pasted into the text; the game and days reach the store separately.
        return dialect == QueryDialect.ClickHouse
            ? query.Replace("{events}", clickHouseDatabase + ".events FINAL", StringComparison.Ordinal).Replace("{scope}", "game GLOBAL IN (SELECT game FROM scope) AND day GLOBAL IN (SELECT day FROM scope)", StringComparison.Ordinal)
            : query.Replace("{events}", "events", StringComparison.Ordinal).Replace("{scope}", "game IN (SELECT game FROM scope) AND day IN (SELECT day FROM scope)", StringComparison.Ordinal);
    }
}
