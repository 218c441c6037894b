/*
 * Sends fifty simulated players' events to a collector that stores them in ClickHouse, then asks
 * for the dashboard's charts over two ranges of days. The funnel in each answer must equal a count
 * made by SQL sent straight to the same ClickHouse server, which bypasses the collector's own
 * queries. The server is the one named in the environment, or else one started here and disposed
 * at the end.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.Dashboard;

/// <summary>The dashboard's ClickHouse queries over a range of days, on the server .ci/run starts (or one of the test's own).</summary>
public sealed class ClickHouseDashboardTests
{
    [Fact]
    public async Task Every_chart_runs_on_ClickHouse_and_its_funnel_matches_a_direct_count_of_the_days_asked_for()
    {
        using var folder = new TemporaryFolder();
        ClickHouseServer? own = null;
        var shared = Environment.GetEnvironmentVariable("CANNONADE_CLICKHOUSE_URL");
        if (string.IsNullOrEmpty(shared))
        {
            own = ClickHouseServer.Start(folder.File("clickhouse"));
        }

        try
        {
            var url = own?.Url ?? new Uri(shared!);
            // A database of the test's own, so the shared server's other users see nothing of it.
            var database = "dashboard_" + Guid.NewGuid().ToString("N")[..12];
            using var collector = RunningCollector.Start(folder.File("collector"), new Dictionary<string, string?>
            {
                ["Collector__Storage"] = "clickhouse",
                ["Collector__ClickHouseUrl"] = url.ToString(),
                ["Collector__ClickHouseDatabase"] = database,
            });
            var cancellation = TestContext.Current.CancellationToken;
            using (var http = RunningCollector.Client())
            {
                foreach (var batch in SimulatedPlayers.Batches(SimulatedPlayers.Records(50, seed: 51), 400))
                {
                    using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(batch, Encoding.UTF8), cancellation);
                    Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                }
            }

            using var reader = RunningCollector.Client(RunningCollector.ReadKey);
            using var http2 = new HttpClient();
            var funnels = new List<string>();
            // The players' three days, then the last two of them: each funnel is what a direct count of those days says.
            foreach (var (from, to) in new[] { ("2026-12-29", "2026-12-31"), ("2026-12-30", "2026-12-31") })
            {
                var answer = JsonDocument.Parse(await reader.GetStringAsync(new Uri(collector.Url, $"dashboard/charts?from={from}&to={to}"), cancellation)).RootElement;
                // Keyed by chart id; ToDictionary throws if two charts share one.
                var charts = answer.GetProperty("charts").EnumerateArray().ToDictionary(chart => chart.GetProperty("id").GetString()!, chart => chart.GetProperty("rows"));
                Assert.All(charts, chart => Assert.True(chart.Value.GetArrayLength() > 0, $"the chart {chart.Key} has no rows"));
                // Cells are joined by tabs and rows by newlines, the layout of ClickHouse's
                // TabSeparated format, so the two funnels can be compared as plain text.
                var funnel = string.Join("\n", charts["funnel"].EnumerateArray().Select(row => string.Join("\t", row.EnumerateArray().Select(value => value.ToString()))));
                // FINAL merges rows that replace one another before counting, so duplicates not
                // yet merged in the background are not counted twice. BETWEEN includes both end
                // days.
                var direct = await (await http2.PostAsync(url, new StringContent(
                    $"SELECT level, countIf(name = 'level_start'), countIf(name = 'level_complete'), countIf(name = 'level_fail') FROM {database}.events FINAL WHERE level IS NOT NULL AND day BETWEEN toDate('{from}') AND toDate('{to}') GROUP BY level ORDER BY level FORMAT TabSeparated"), cancellation)).Content.ReadAsStringAsync(cancellation);
                // The server ends its last row with a newline, which the joined text lacks, hence
                // the Trim.
                Assert.Equal(direct.Trim(), funnel);
                funnels.Add(funnel);
            }

            // Shows that the first day changes the funnel; with equal funnels, a dashboard that
            // ignored the range could have passed the comparisons above.
            Assert.NotEqual(funnels[0], funnels[1]);
            await http2.PostAsync(url, new StringContent($"DROP DATABASE {database}"), cancellation);
        }
        finally
        {
            // Null when the shared server was used, which must go on running for others.
            own?.Dispose();
        }
    }
}
