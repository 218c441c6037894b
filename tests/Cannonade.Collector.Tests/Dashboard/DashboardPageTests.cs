/*
 * Feeds simulated players' events to a running collector, opens its dashboard in a real browser,
 * and reads the numbers out of the page's tables for two ranges of days. The collector is then
 * stopped and the same numbers are counted by SQL in its DuckDB file. ShownAsync and Rows both
 * give rows of text cells, so page and database are compared directly, cell by cell and in order.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Cannonade.Collector.Tests.Fixtures;
using DuckDB.NET.Data;
using PuppeteerSharp;

namespace Cannonade.Collector.Tests.Dashboard;

/// <summary>
/// The dashboard in the system's headless Chromium after fifty simulated players: the page draws
/// every chart, and its funnel, revive outcomes and active installs match a direct SQL count, for
/// the whole three days and for a narrower range picked on the page.
/// </summary>
public sealed class DashboardPageTests
{
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    public async Task The_dashboard_shows_what_a_direct_count_of_the_events_says()
    {
        // Without a browser the test is skipped on a developer's machine, but under CI the
        // assertion fails first, so a broken setup there cannot pass for a skip.
        if (!File.Exists(Chromium))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "chromium is not installed, and CI must run the dashboard test; .ci/run installs it");
            Assert.Skip("chromium is not installed (apt-get install chromium, as .ci/run does)");
        }

        var cancellation = TestContext.Current.CancellationToken;
        using var folder = new TemporaryFolder();
        using var collector = RunningCollector.Start(folder.File("collector"));
        using (var http = RunningCollector.Client())
        {
            foreach (var batch in SimulatedPlayers.Batches(SimulatedPlayers.Records(50, seed: 50), 300))
            {
                using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(batch, Encoding.UTF8), cancellation);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        }

        // The key that may write events must not open the charts.
        using (var unauthorised = RunningCollector.Client(RunningCollector.WriteKey))
        {
            using var refused = await unauthorised.GetAsync(new Uri(collector.Url, "dashboard/charts"), cancellation);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }

        // The reading key is accepted here, so the 400 comes from the reversed range and not from
        // the key.
        using (var reader = RunningCollector.Client(RunningCollector.ReadKey))
        {
            using var refused = await reader.GetAsync(new Uri(collector.Url, "dashboard/charts?from=2026-12-31&to=2026-12-01"), cancellation);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Contains("'from' must not come after 'to'", await refused.Content.ReadAsStringAsync(cancellation), StringComparison.Ordinal);
        }

        // Declared outside the browser's block because they are compared only after the browser
        // and the collector are gone.
        Dictionary<string, string[][]> shown;
        Dictionary<string, string[][]> narrowed;
        var screenshot = Path.Combine(AppContext.BaseDirectory, "dashboard.png");
        var narrowedScreenshot = Path.Combine(AppContext.BaseDirectory, "dashboard-narrowed.png");
        await using (var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            // The tests run as root in CI, where Chromium's sandbox cannot start.
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
        }))
        {
            await using var page = await browser.NewPageAsync();
            await page.SetViewportAsync(new ViewPortOptions { Width = 1400, Height = 2200 });
            // The players' days are fixed, so the range is given rather than left to today's last 30 days.
            await page.GoToAsync(new Uri(collector.Url, "dashboard").ToString() + "#key=" + RunningCollector.ReadKey + "&from=2026-12-29&to=2026-12-31");
            // The page has taken its key and range from the part of the address after '#', which a
            // browser keeps to itself and does not send in the request.
            shown = await ShownAsync(page);
            Assert.Equal(8, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('section.chart canvas').length"));
            // Reads the funnel's vertical axis from the live Chart.js object, since a canvas has
            // no text to query. The values are turned into strings so that one array can hold
            // them: a precision of 0 (whole-number ticks), the title, and a start at zero.
            Assert.Equal(["0", "plays", "true"], await page.EvaluateExpressionAsync<string[]>("""
                (y => [String(y.ticks.precision), y.title.text, String(y.beginAtZero)])(Chart.getChart(document.querySelector('#funnel canvas')).options.scales.y)
                """));
            Assert.Equal("score (points)", await page.EvaluateExpressionAsync<string>("Chart.getChart(document.querySelector('#stars-score canvas')).options.scales.right.title.text"));
            await page.ScreenshotAsync(screenshot, new ScreenshotOptions { FullPage = true });

            // The player narrows the range on the page: every chart asks again, for those days only.
            await page.EvaluateExpressionAsync("document.getElementById('from').value = '2026-12-30'");
            // The new first day was only set as the field's value; the click is what makes the
            // page ask again, with the last day left as it was.
            await page.ClickAsync("#range button");
            // Depends on the page taking data-ready off when the range is submitted: ShownAsync
            // returns as soon as the mark is there, and would otherwise read the old tables.
            narrowed = await ShownAsync(page);
            Assert.Equal("2026-12-30", await page.EvaluateExpressionAsync<string>("document.getElementById('from').value"));
            await page.ScreenshotAsync(narrowedScreenshot, new ScreenshotOptions { FullPage = true });
        }

        // DuckDB does not let a second process open a database file while another holds it for
        // writing, so the collector has to stop before the direct counts.
        collector.Stop();
        using var connection = new DuckDBConnection($"Data Source={collector.DuckDbPath}");
        connection.Open();
        // No filter on the day is needed, as the simulated players' events lie within the three
        // days first shown.
        Assert.Equal(Rows(connection, """
            SELECT level, count(*) FILTER (WHERE name = 'level_start'), count(*) FILTER (WHERE name = 'level_complete'), count(*) FILTER (WHERE name = 'level_fail')
            FROM events WHERE level IS NOT NULL GROUP BY level ORDER BY level
            """), shown["funnel"]);
        // The last column is the offers with neither outcome, where the ad failed: 10 offered, 4
        // used and 3 declined leave 3.
        Assert.Equal(Rows(connection, """
            SELECT 'all levels', count(*) FILTER (WHERE name = 'revive_offered'), count(*) FILTER (WHERE name = 'revive_used'),
                   count(*) FILTER (WHERE name = 'revive_declined'),
                   count(*) FILTER (WHERE name = 'revive_offered') - count(*) FILTER (WHERE name IN ('revive_used', 'revive_declined'))
            FROM events
            """), shown["revives"]);
        Assert.Equal(Rows(connection, "SELECT strftime(day, '%Y-%m-%d'), count(DISTINCT install_id) FROM events GROUP BY day ORDER BY day"), shown["daily-active"]);
        Assert.Equal(3, shown["daily-active"].Length);
        // One row a level, so with this seed at least one player must get as far as level ten.
        // Changing the seed or the simulated odds can break this.
        Assert.Equal(10, shown["funnel"].Length);
        // Guards against a blank page: a picture with eight drawn charts does not compress to so
        // little.
        Assert.True(new FileInfo(screenshot).Length > 20_000, "the screenshot is nearly empty");

        // Both end days are included, as in the range on the page.
        const string Narrowed = "day BETWEEN DATE '2026-12-30' AND DATE '2026-12-31'";
        Assert.Equal(Rows(connection, $"""
            SELECT level, count(*) FILTER (WHERE name = 'level_start'), count(*) FILTER (WHERE name = 'level_complete'), count(*) FILTER (WHERE name = 'level_fail')
            FROM events WHERE level IS NOT NULL AND {Narrowed} GROUP BY level ORDER BY level
            """), narrowed["funnel"]);
        Assert.Equal(Rows(connection, $"SELECT strftime(day, '%Y-%m-%d'), count(DISTINCT install_id) FROM events WHERE {Narrowed} GROUP BY day ORDER BY day"), narrowed["daily-active"]);
        Assert.Equal(2, narrowed["daily-active"].Length);
        // If the two funnels were equal, the comparison could not tell a narrowed page from one
        // that had kept its old rows.
        Assert.NotEqual(shown["funnel"], narrowed["funnel"]);
    }

    /// <summary>
    /// Waits for the page's ready mark, then returns the table rows of each chart under its
    /// section's id. The numbers come from the tables, as the canvases hold only pixels.
    /// </summary>
    private static async Task<Dictionary<string, string[][]>> ShownAsync(IPage page)
    {
        await page.WaitForSelectorAsync("body[data-ready]");
        // The wait above accepts any value of the mark, so a page that finished with something
        // other than "true" fails here at once, not by a timeout.
        Assert.Equal("true", await page.EvaluateExpressionAsync<string>("document.body.dataset.ready"));
        // slice(1) leaves out the header row. Cells are taken as text, just as displayed.
        return await page.EvaluateExpressionAsync<Dictionary<string, string[][]>>("""
            Object.fromEntries([...document.querySelectorAll('section.chart')].map(section =>
              [section.id, [...section.querySelectorAll('tr')].slice(1).map(row => [...row.children].map(cell => cell.textContent))]))
            """);
    }

    /// <summary>
    /// Runs a query and turns its values into text for comparison with the page. The invariant
    /// culture keeps the machine's language out of the numbers, and a database null becomes an
    /// empty string. Row order counts, so the queries need their ORDER BY.
    /// </summary>
    private static string[][] Rows(DuckDBConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
        {
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(index => Convert.ToString(reader.GetValue(index), CultureInfo.InvariantCulture)!)]);
        }

        return [.. rows];
    }
}
