using System.Globalization;
using System.Net;
using System.Text;
using Cannonade.Collector.Tests.Fixtures;
using DuckDB.NET.Data;
using PuppeteerSharp;

namespace Cannonade.Collector.Tests.Dashboard;

/// <summary>
/// The dashboard in the system's headless Chromium after fifty simulated players: the page draws
/// every chart, and its funnel, revive outcomes and active installs match a direct SQL count.
/// </summary>
public sealed class DashboardPageTests
{
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    public async Task The_dashboard_shows_what_a_direct_count_of_the_events_says()
    {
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

        using (var unauthorised = RunningCollector.Client(RunningCollector.WriteKey))
        {
            using var refused = await unauthorised.GetAsync(new Uri(collector.Url, "dashboard/charts"), cancellation);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }

        Dictionary<string, string[][]> shown;
        var screenshot = Path.Combine(AppContext.BaseDirectory, "dashboard.png");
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
            await page.GoToAsync(new Uri(collector.Url, "dashboard").ToString() + "#key=" + RunningCollector.ReadKey);
            await page.WaitForSelectorAsync("body[data-ready]");
            Assert.Equal("true", await page.EvaluateExpressionAsync<string>("document.body.dataset.ready"));
            shown = await page.EvaluateExpressionAsync<Dictionary<string, string[][]>>("""
                Object.fromEntries([...document.querySelectorAll('section.chart')].map(section =>
                  [section.id, [...section.querySelectorAll('tr')].slice(1).map(row => [...row.children].map(cell => cell.textContent))]))
                """);
            Assert.Equal(8, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('section.chart canvas').length"));
            await page.ScreenshotAsync(screenshot, new ScreenshotOptions { FullPage = true });
        }

        collector.Stop();
        using var connection = new DuckDBConnection($"Data Source={collector.DuckDbPath}");
        connection.Open();
        Assert.Equal(Rows(connection, """
            SELECT level, count(*) FILTER (WHERE name = 'level_start'), count(*) FILTER (WHERE name = 'level_complete'), count(*) FILTER (WHERE name = 'level_fail')
            FROM events WHERE level IS NOT NULL GROUP BY level ORDER BY level
            """), shown["funnel"]);
        Assert.Equal(Rows(connection, """
            SELECT 'all levels', count(*) FILTER (WHERE name = 'revive_offered'), count(*) FILTER (WHERE name = 'revive_used'),
                   count(*) FILTER (WHERE name = 'revive_declined'),
                   count(*) FILTER (WHERE name = 'revive_offered') - count(*) FILTER (WHERE name IN ('revive_used', 'revive_declined'))
            FROM events
            """), shown["revives"]);
        Assert.Equal(Rows(connection, "SELECT strftime(day, '%Y-%m-%d'), count(DISTINCT install_id) FROM events GROUP BY day ORDER BY day"), shown["daily-active"]);
        Assert.Equal(3, shown["daily-active"].Length);
        Assert.Equal(10, shown["funnel"].Length);
        Assert.True(new FileInfo(screenshot).Length > 20_000, "the screenshot is nearly empty");
    }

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
