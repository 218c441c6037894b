/*
 * Plays many game clients that post gzipped event batches to the collectors and measures how they
 * answer. The constructor builds every client's payloads up front, so RunAsync spends its measured
 * time on sending rather than on making data. WarmUpAsync is meant to run first, and sends through
 * the same HttpClient under ids of its own. Record derives each event purely from client number
 * and sequence, which lets AllRecordsAsRows rebuild the run's records as table rows without having
 * kept them.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Cannonade.CollectorLoad;

/// <summary>
/// Clients that each send their records in batches, all at once, spread over the collectors. The
/// batches are made (and gzipped, as the game sends them) before the clock starts.
/// </summary>
internal sealed class SimulatedClients : IDisposable
{
    private static readonly string[] Names = ["level_start", "level_complete", "level_fail", "revive_offered", "target_hit"];

    private readonly LoadOptions options;
    private readonly Uri[] collectors;
    /// <summary>
    /// Indexed by client, then by batch in sending order; the innermost array is one gzipped
    /// request body.
    /// </summary>
    private readonly byte[][][] batches;
    /// <summary>
    /// The connection limit applies to each collector. With 1000 clients over 2 collectors, 500
    /// share each and all fit; beyond 512 per collector, requests wait for a connection, and that
    /// wait counts in their latency.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { Timeout = TimeSpan.FromSeconds(60) };

    private readonly string run;

    /// <param name="options">How many clients, records and batches.</param>
    /// <param name="collectors">The collectors the clients are spread over.</param>
    /// <param name="run">Put before every install and session id, so that each run's records are new to the store.</param>
    public SimulatedClients(LoadOptions options, Uri[] collectors, string run = "")
    {
        this.options = options;
        this.run = run;
        this.collectors = collectors;
        // ToArray runs the lazy iterator here, before any clock starts. Batches reads the options
        // and run fields, so both must be assigned above this line.
        batches = [.. Enumerable.Range(0, options.Clients).Select(client => Batches(client).ToArray())];
    }

    /// <summary>
    /// Each collector gets 50 x 20 = 1000 warm-up requests; with 2 collectors and batches of 50
    /// that makes 100,000 records.
    /// </summary>
    private const int WarmUpClients = 50;
    private const int WarmUpBatches = 20;

    /// <summary>
    /// Records sent before the clock starts: enough, from clients at once, that the collectors'
    /// code is compiled to its final tier, so the run measures a collector as it runs for days.
    /// </summary>
    public int WarmUpRecords => collectors.Length * WarmUpClients * WarmUpBatches * options.Batch;

    /// <summary>Sends the warm-up batches to each collector, then waits for the runtime's background compiles.</summary>
    public async Task WarmUpAsync(CancellationToken cancellation)
    {
        await Task.WhenAll(collectors.SelectMany((collector, index) => Enumerable.Range(0, WarmUpClients).Select(async client =>
        {
            for (var batch = 0; batch < WarmUpBatches; batch++)
            {
                // Sequences continue across a client's batches: with a batch size of 50, batch 3
                // starts at 151, so no sequence repeats within a session.
                using var content = new ByteArrayContent(Pack(Json($"warm-{index}-{client}", 0, (batch * options.Batch) + 1, options.Batch)));
                content.Headers.ContentEncoding.Add("gzip");
                using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(collector, "v1/events")) { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", CollectorProcess.WriteKey);
                using var response = await http.SendAsync(request, cancellation);
                // A refused batch ends the warm-up with an exception, whereas RunAsync counts
                // refusals and goes on.
                response.EnsureSuccessStatusCode();
            }
        })));
        await Task.Delay(TimeSpan.FromSeconds(2), cancellation);
    }

    /// <summary>
    /// Each client awaits an answer before sending its next batch, so at most one request per
    /// client is in flight. A transport error, timeout or cancellation is not counted as failed: it
    /// surfaces from WhenAll, and LastResult keeps its earlier value.
    /// </summary>
    public async Task<LoadResult> RunAsync(CancellationToken cancellation)
    {
        var latencies = new List<double>();
        long accepted = 0;
        var failed = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(async client =>
        {
            // Clients are dealt out in turn and stay with one collector: with 2 collectors, client
            // 5 always posts to index 1.
            var events = new Uri(collectors[client % collectors.Length], "v1/events");
            foreach (var batch in batches[client])
            {
                using var content = new ByteArrayContent(batch);
                content.Headers.ContentEncoding.Add("gzip");
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, events) { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", CollectorProcess.WriteKey);
                var started = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request, cancellation);
                var answer = await response.Content.ReadAsStringAsync(cancellation);
                var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // Clients resume on different pool threads, so this lock guards the two counters
                // as well as the list. Refused batches add their latency too.
                lock (latencies)
                {
                    latencies.Add(milliseconds);
                    if (response.IsSuccessStatusCode)
                    {
                        accepted += JsonDocument.Parse(answer).RootElement.GetProperty("accepted").GetInt64();
                    }
                    else
                    {
                        failed++;
                    }
                }
            }
        }));
        watch.Stop();
        // LoadResult.Percentile picks by rank and needs ascending order. No lock is needed, since
        // every client has finished.
        latencies.Sort();
        LastResult = new LoadResult(accepted, failed, watch.Elapsed, latencies);
        return LastResult;
    }

    /// <summary>What the last run gave.</summary>
    public LoadResult? LastResult { get; private set; }

    public void Dispose() => http.Dispose();

    /// <summary>The same records as the collector stores them, JSONEachRow, for the anchor's bulk insert.</summary>
    public IReadOnlyList<string> AllRecordsAsRows()
    {
        var rows = new List<string>(options.Clients * options.Records);
        for (var client = 0; client < options.Clients; client++)
        {
            for (var sequence = 1; sequence <= options.Records; sequence++)
            {
                // Ids, names, times and levels must match what Json writes, or the bulk insert
                // would no longer load the same records.
                var (name, time, level) = Record(client, sequence);
                rows.Add(JsonSerializer.Serialize(new Dictionary<string, object?>
                {
                    ["game"] = "cannonade",
                    ["install_id"] = $"load-install-{run}{client}",
                    ["session_id"] = $"load-session-{run}{client}",
                    ["sequence"] = sequence,
                    ["name"] = name,
                    ["utc_time"] = time.ToString("yyyy-MM-dd HH:mm:ss"),
                    ["day"] = time.ToString("yyyy-MM-dd"),
                    ["month"] = time.ToString("yyyy-MM-01"),
                    ["game_seconds"] = sequence * 0.5,
                    ["game_version"] = "1.0.0",
                    ["platform"] = "linux-x64",
                    ["parameters"] = $"{{\"level\":{level}}}",
                    ["level"] = level,
                    ["stars"] = null,
                    ["score"] = null,
                    ["length_seconds"] = null,
                }));
            }
        }

        return rows;
    }

    /// <summary>
    /// Client 3, sequence 12 gives name index 15 % 5 = 0, a time 42 seconds after the base, and
    /// level 1 + 2 = 3. Levels run from 1 to 10.
    /// </summary>
    private static (string Name, DateTime Time, int Level) Record(int client, int sequence) =>
        (Names[(client + sequence) % Names.Length], new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc).AddSeconds((client * 10) + sequence), 1 + (sequence % 10));

    /// <summary>
    /// The last batch holds the remainder: 120 records in batches of 50 give 50, 50 and 20, the
    /// last starting at 101.
    /// </summary>
    private IEnumerable<byte[]> Batches(int client)
    {
        for (var first = 1; first <= options.Records; first += options.Batch)
        {
            yield return Pack(Json($"{run}{client}", client, first, Math.Min(options.Batch, options.Records - first + 1)));
        }
    }

    internal static byte[] Pack(string json)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before ToArray, because closing writes the last
        // compressed data and the trailer. That also closes the memory stream, whose ToArray still
        // works afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
        {
            gzip.Write(Encoding.UTF8.GetBytes(json));
        }

        return packed.ToArray();
    }

    /// <summary>
    /// The client text goes only into the ids, while number drives the event content. Values are
    /// inserted without JSON escaping, so client must hold only characters that need none.
    /// </summary>
    internal static string Json(string client, int number, int first, int count)
    {
        var json = new StringBuilder("[");
        for (var sequence = first; sequence < first + count; sequence++)
        {
            var (name, time, level) = Record(number, sequence);
            if (sequence > first)
            {
                json.Append(',');
            }

            json.Append($$"""{"sequence":{{sequence}},"name":"{{name}}","parameters":{"level":{{level}}},"gameSeconds":{{sequence * 0.5}},"utcTime":"{{time:O}}","sessionId":"load-session-{{client}}","installId":"load-install-{{client}}","gameVersion":"1.0.0","platform":"linux-x64"}""");
        }

        return json.Append(']').ToString();
    }
}
