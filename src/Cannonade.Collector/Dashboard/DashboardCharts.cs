using Cannonade.Collector.Storage;

namespace Cannonade.Collector.Dashboard;

/// <summary>The dashboard's charts, each a query a developer can run against the store.</summary>
public static class DashboardCharts
{
    public static readonly IReadOnlyList<DashboardChart> All =
    [
        new("daily-active", "Daily active installs", "line", """
            SELECT day, count(DISTINCT install_id) AS installs
            FROM {events} WHERE game {scope}
            GROUP BY day ORDER BY day
            """),
        new("monthly-active", "Monthly active installs", "bar", """
            SELECT month, count(DISTINCT install_id) AS installs
            FROM {events} WHERE game {scope}
            GROUP BY month ORDER BY month
            """),
        new("sessions", "Sessions and average session length (s) by day", "bar", """
            SELECT day, count(DISTINCT session_id) AS sessions, round(avg(length_seconds), 1) AS average_seconds
            FROM {events} WHERE game {scope} AND name = 'session_end'
            GROUP BY day ORDER BY day
            """),
        new("funnel", "Level funnel: started, completed, failed", "bar", """
            SELECT level,
                   sum(CASE WHEN name = 'level_start' THEN 1 ELSE 0 END) AS started,
                   sum(CASE WHEN name = 'level_complete' THEN 1 ELSE 0 END) AS completed,
                   sum(CASE WHEN name = 'level_fail' THEN 1 ELSE 0 END) AS failed
            FROM {events} WHERE game {scope} AND level IS NOT NULL
            GROUP BY level ORDER BY level
            """),
        new("stars-score", "Average stars and score by level (completed)", "bar", """
            SELECT level, round(avg(stars), 2) AS average_stars, round(avg(score), 1) AS average_score
            FROM {events} WHERE game {scope} AND name = 'level_complete' AND level IS NOT NULL
            GROUP BY level ORDER BY level
            """),
        new("retries", "Average failed tries before the first win, by level", "bar", """
            SELECT level, round(avg(retries), 2) AS average_retries, count(*) AS installs_won
            FROM (
                SELECT wins.level, (
                    SELECT count(*) FROM {events} AS fails
                    WHERE fails.game = wins.game AND fails.install_id = wins.install_id AND fails.level = wins.level
                      AND fails.name = 'level_fail' AND fails.utc_time < wins.first_win) AS retries
                FROM (
                    SELECT game, install_id, level, min(utc_time) AS first_win
                    FROM {events} WHERE game {scope} AND name = 'level_complete' AND level IS NOT NULL
                    GROUP BY game, install_id, level) AS wins)
            GROUP BY level ORDER BY level
            """, """
            SELECT level, round(avg(retries), 2) AS average_retries, count() AS installs_won
            FROM (
                SELECT install_id, level,
                       minIf(utc_time, name = 'level_complete') AS first_win,
                       arrayCount(time -> time < first_win, groupArrayIf(utc_time, name = 'level_fail')) AS retries
                FROM {events} WHERE game {scope} AND level IS NOT NULL
                GROUP BY install_id, level
                HAVING countIf(name = 'level_complete') > 0)
            GROUP BY level ORDER BY level
            """),
        new("revives", "Revive offers and their outcomes", "bar", """
            SELECT 'all levels' AS revives,
                   sum(CASE WHEN name = 'revive_offered' THEN 1 ELSE 0 END) AS offered,
                   sum(CASE WHEN name = 'revive_used' THEN 1 ELSE 0 END) AS watched,
                   sum(CASE WHEN name = 'revive_declined' THEN 1 ELSE 0 END) AS declined,
                   sum(CASE WHEN name = 'revive_offered' THEN 1 ELSE 0 END)
                     - sum(CASE WHEN name IN ('revive_used', 'revive_declined') THEN 1 ELSE 0 END) AS failed
            FROM {events} WHERE game {scope}
            """),
        new("interstitials", "Interstitials shown per session, by day", "line", """
            SELECT day,
                   round(sum(CASE WHEN name = 'ad_shown' AND parameters LIKE '%"interstitial"%' THEN 1 ELSE 0 END)
                         / count(DISTINCT session_id), 2) AS per_session
            FROM {events} WHERE game {scope}
            GROUP BY day ORDER BY day
            """),
    ];

    /// <summary>The chart's query as <paramref name="dialect"/> runs it.</summary>
    public static string QueryFor(DashboardChart chart, QueryDialect dialect, string clickHouseDatabase)
    {
        var query = dialect == QueryDialect.ClickHouse ? chart.ClickHouseQuery ?? chart.Query : chart.Query;
        return dialect == QueryDialect.ClickHouse
            ? query.Replace("{events}", clickHouseDatabase + ".events FINAL", StringComparison.Ordinal).Replace("{scope}", "GLOBAL IN (SELECT game FROM scope)", StringComparison.Ordinal)
            : query.Replace("{events}", "events", StringComparison.Ordinal).Replace("{scope}", "IN (SELECT game FROM scope)", StringComparison.Ordinal);
    }
}
