using System.Net;
using System.Text;
using System.Text.Json;
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.EndToEnd;

/// <summary>
/// What the collector answers over ClickHouse ({accepted, duplicates}) when batches come again, out
/// of order, from before the sessions were noted, or to two collectors at the same instant.
/// </summary>
public sealed class ClickHouseAnswerTests
{
    [Fact]
    public async Task Batches_sent_again_or_out_of_order_are_counted_by_what_is_stored()
    {
        using var folder = new TemporaryFolder();
        using var store = Store.Open(folder);
        using var collector = RunningCollector.Start(folder.File("collector"), store.Settings);
        var session = Records.Session("install-order", "session-order", 150).ToArray();
        var first = Records.Batch(session[..50]);
        var second = Records.Batch(session[50..100]);
        var third = Records.Batch(session[100..]);

        // The second batch before the first (the first failed and is sent later), then both again, mixed with new ones.
        Assert.Equal((50, 0), await SendAsync(collector, second));
        Assert.Equal((50, 0), await SendAsync(collector, first));
        Assert.Equal((0, 50), await SendAsync(collector, second));
        Assert.Equal((25, 25), await SendAsync(collector, Records.Batch(session[75..125])));
        Assert.Equal((25, 25), await SendAsync(collector, third));
        Assert.Equal(150, store.Count($"SELECT count() FROM {store.Database}.events FINAL"));
    }

    [Fact]
    public async Task Events_stored_before_the_sessions_table_existed_still_count_as_duplicates()
    {
        using var folder = new TemporaryFolder();
        using var store = Store.Open(folder);
        using var collector = RunningCollector.Start(folder.File("collector"), store.Settings);
        var batch = Records.Batch(Records.Session("install-old", "session-old", 40));
        Assert.Equal((40, 0), await SendAsync(collector, batch));

        collector.Stop();
        store.Query($"DROP TABLE {store.Database}.sessions");
        collector.Restart();
        Assert.Equal((0, 40), await SendAsync(collector, batch));
    }

    [Fact]
    public async Task Two_collectors_racing_the_same_batch_store_it_once_and_never_count_a_record_twice_as_a_duplicate()
    {
        using var folder = new TemporaryFolder();
        using var store = Store.Open(folder);
        using var one = RunningCollector.Start(folder.File("collector-1"), store.Settings);
        using var other = RunningCollector.Start(folder.File("collector-2"), store.Settings);
        const int Rounds = 20;
        const int Size = 200;
        for (var round = 0; round < Rounds; round++)
        {
            var batch = Records.Batch(Records.Session($"install-race-{round}", "session-race", Size));
            var answers = await Task.WhenAll(SendAsync(one, batch), SendAsync(other, batch));

            // Each answer is whole, and every record is new to at least one of them: a duplicate
            // is only ever a record the other request had stored. Both may call it new when both
            // looked before either had stored it.
            Assert.All(answers, answer => Assert.Equal(Size, answer.Accepted + answer.Duplicates));
            Assert.True(answers[0].Accepted + answers[1].Accepted >= Size, $"round {round}: {answers[0]} and {answers[1]} leave records claimed by neither");

            // Once both have answered, the batch is known to every collector.
            Assert.Equal((0, Size), await SendAsync(round % 2 == 0 ? one : other, batch));
        }

        Assert.Equal(Rounds * Size, store.Count($"SELECT count() FROM {store.Database}.events FINAL"));
        store.Query($"OPTIMIZE TABLE {store.Database}.events FINAL");
        Assert.Equal(Rounds * Size, store.Count($"SELECT count() FROM {store.Database}.events"));
    }

    private static async Task<(int Accepted, int Duplicates)> SendAsync(RunningCollector collector, string batch)
    {
        using var http = RunningCollector.Client();
        using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(batch, Encoding.UTF8), TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {text}");
        var answer = JsonDocument.Parse(text).RootElement;
        return (answer.GetProperty("accepted").GetInt32(), answer.GetProperty("duplicates").GetInt32());
    }

    /// <summary>A database of the test's own, on the server .ci/run starts or on one of the test's own.</summary>
    private sealed class Store : IDisposable
    {
        private readonly ClickHouseServer? own;

        private Store(ClickHouseServer? own, Uri url, string database)
        {
            this.own = own;
            Url = url;
            Database = database;
        }

        public Uri Url { get; }

        public string Database { get; }

        public Dictionary<string, string?> Settings => new()
        {
            ["Collector__Storage"] = "clickhouse",
            ["Collector__ClickHouseUrl"] = Url.ToString(),
            ["Collector__ClickHouseDatabase"] = Database,
        };

        public static Store Open(TemporaryFolder folder)
        {
            var shared = Environment.GetEnvironmentVariable("CANNONADE_CLICKHOUSE_URL");
            var own = string.IsNullOrEmpty(shared) ? ClickHouseServer.Start(folder.File("clickhouse")) : null;
            return new Store(own, own?.Url ?? new Uri(shared!), "answers_" + Guid.NewGuid().ToString("N")[..12]);
        }

        public string Query(string sql)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var response = http.PostAsync(Url, new StringContent(sql, Encoding.UTF8)).GetAwaiter().GetResult();
            var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            Assert.True(response.IsSuccessStatusCode, $"ClickHouse refused '{sql}': {text}");
            return text.Trim();
        }

        public long Count(string sql) => long.Parse(Query(sql), System.Globalization.CultureInfo.InvariantCulture);

        public void Dispose()
        {
            if (own is null)
            {
                Query($"DROP DATABASE IF EXISTS {Database}");
            }

            own?.Dispose();
        }
    }
}
