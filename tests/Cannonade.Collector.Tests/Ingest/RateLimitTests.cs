/*
 * Floods a collector with more requests than its configured rate allows, then checks that it
 * refused some, served others and recovered. It runs its own process, so the low limits touch no
 * other test.
 */
using System.Net;
using System.Text;
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.Ingest;

public sealed class RateLimitTests
{
    [Fact]
    public async Task A_flood_hears_429_and_the_collector_then_takes_batches_again()
    {
        using var folder = new TemporaryFolder();
        using var collector = RunningCollector.Start(folder.Path, new Dictionary<string, string?>
        {
            ["Collector__RequestsPerSecond"] = "10",
            ["Collector__RequestBurst"] = "10",
        });
        using var http = RunningCollector.Client();
        var cancellation = TestContext.Current.CancellationToken;
        var batch = Records.Batch(Records.Session("install-flood", "session-flood", 2));
        // All 200 posts start without waiting for one another, far above the burst of 10. They
        // carry the same batch, since only the statuses matter.
        var flood = await Task.WhenAll(Enumerable.Range(0, 200).Select(async _ =>
        {
            using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(batch, Encoding.UTF8), cancellation);
            return response.StatusCode;
        }));
        Assert.Contains(HttpStatusCode.TooManyRequests, flood);
        Assert.Contains(HttpStatusCode.OK, flood);
        Assert.DoesNotContain(flood, status => (int)status >= 500);

        // At 10 requests a second, this pause gives the limit time to recover before the two
        // requests below.
        await Task.Delay(TimeSpan.FromSeconds(1.5), cancellation);
        using var health = await http.GetAsync(new Uri(collector.Url, "health"), cancellation);
        using var after = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(Records.Batch([Records.Line("install-flood", "session-flood", 3)]), Encoding.UTF8), cancellation);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (health.StatusCode, after.StatusCode));
    }
}
