/*
 * Posts batches to a real collector process over HTTP and checks the status and the JSON answer:
 * refusals, duplicate counting, gzip bodies and random damage. Most tests build lines with Records
 * and send them through PostAsync, which packs the body when asked and hands the bytes to
 * PostRawAsync. The collector and its stored events are shared by the class, so each test uses its
 * own install or session ids; a reused pair would turn expected accepted records into duplicates.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.Ingest;

public sealed class IngestTests : IClassFixture<CollectorFixture>
{
    private readonly RunningCollector collector;

    public IngestTests(CollectorFixture fixture)
    {
        collector = fixture.Collector;
    }

    /// <summary>
    /// Each row gives a label for the failure message, the key to send (null sends no Authorization
    /// header), the body and the expected status.
    /// </summary>
    public static TheoryData<string, string?, string, int> BadRequests()
    {
        // Rows spoil this valid record by text replacement. A replacement that finds nothing
        // leaves the record valid, so the row then fails on its status instead of passing
        // unnoticed.
        string Good(long sequence = 1) => Records.Line("install-a", "session-bad", sequence);
        // The two 413 rows hold valid JSON and differ only in size: 501 records, where another
        // test has 500 accepted, and one good record followed by 1,048,576 spaces, which JSON
        // allows after the array.
        return new()
        {
            { "no key", null, Records.Batch([Good()]), 401 },
            { "a wrong key", "test-write-key-0123456780", Records.Batch([Good()]), 401 },
            { "the read key", RunningCollector.ReadKey, Records.Batch([Good()]), 401 },
            { "malformed JSON", RunningCollector.WriteKey, "[{\"sequence\":1,", 400 },
            { "not an array", RunningCollector.WriteKey, Good(), 400 },
            { "an empty batch", RunningCollector.WriteKey, "[]", 400 },
            { "a lone surrogate in the name", RunningCollector.WriteKey, Records.Batch([Good().Replace("\"level_start\"", "\"level_\\ud800\"")]), 400 },
            { "a lone surrogate in a parameter", RunningCollector.WriteKey, Records.Batch([Good().Replace("\"level\":1", "\"level\":\"\\udc00x\"")]), 400 },
            { "a sequence as text", RunningCollector.WriteKey, Records.Batch([Good().Replace("\"sequence\":1", "\"sequence\":\"1\"")]), 400 },
            { "a sequence of 0", RunningCollector.WriteKey, Records.Batch([Good().Replace("\"sequence\":1", "\"sequence\":0")]), 400 },
            { "parameters as an array", RunningCollector.WriteKey, Records.Batch([Good().Replace("{\"level\":1}", "[1]")]), 400 },
            { "a nested parameter", RunningCollector.WriteKey, Records.Batch([Good().Replace("{\"level\":1}", "{\"level\":{\"x\":1}}")]), 400 },
            { "a time that is a number", RunningCollector.WriteKey, Records.Batch([Records.Line("install-a", "session-bad", 1).Replace("\"utcTime\":\"2026-12-31T12:00:01.0000000Z\"", "\"utcTime\":5")]), 400 },
            { "an unknown event name", RunningCollector.WriteKey, Records.Batch([Good().Replace("level_start", "level_begin")]), 400 },
            { "an install id with a quote", RunningCollector.WriteKey, Records.Batch([Good().Replace("install-a", "install'a")]), 400 },
            { "no session id", RunningCollector.WriteKey, Records.Batch([Good().Replace("\"sessionId\":\"session-bad\",", "")]), 400 },
            { "501 records", RunningCollector.WriteKey, Records.Batch(Records.Session("install-a", "session-many", 501)), 413 },
            { "a body over the limit", RunningCollector.WriteKey, Records.Batch([Good()]) + new string(' ', 1024 * 1024), 413 },
        };
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_is_refused_with_a_4xx_naming_the_fault(string fault, string? key, string body, int status)
    {
        using var http = RunningCollector.Client(key);
        using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), new StringContent(body, Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);
        var answer = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        Assert.True(status == (int)response.StatusCode, $"{fault}: {(int)response.StatusCode} {answer}");
        Assert.Contains("\"error\"", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_refusal_names_the_first_bad_record_and_stores_none_of_the_batch()
    {
        // Sequences run from 1 but the answer counts records from 0. Indexes 2 and 3 are both
        // spoiled, so an answer of 2 shows that the first fault is the one reported.
        var lines = Records.Session("install-b", "session-first-bad", 4).ToArray();
        lines[2] = lines[2].Replace("level_start", "no_such_event");
        lines[3] = lines[3].Replace("\"sequence\":4", "\"sequence\":-4");
        var (status, answer) = await PostAsync(Records.Batch(lines));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(2, answer.GetProperty("record").GetInt32());
        Assert.StartsWith("record 2: 'name' \"no_such_event\"", answer.GetProperty("error").GetString(), StringComparison.Ordinal);

        // The good records alone are new: none of the refused batch was stored.
        var (_, retry) = await PostAsync(Records.Batch(lines[..2]));
        // Had the refused batch stored its first two records, they would count as duplicates here
        // and accepted would be 0.
        Assert.Equal(2, retry.GetProperty("accepted").GetInt32());
    }

    [Fact]
    public async Task A_batch_sent_twice_or_repeating_a_record_stores_each_record_once()
    {
        var lines = Records.Session("install-c", "session-twice", 3).ToArray();
        var (_, first) = await PostAsync(Records.Batch(lines));
        var (_, second) = await PostAsync(Records.Batch(lines));
        // Five records: three already stored, the first of them once more, and a new sequence 4.
        // That makes 1 accepted and 4 duplicates, so repeats inside a batch count like repeats
        // across batches.
        var (_, repeated) = await PostAsync(Records.Batch([.. lines, lines[0], Records.Line("install-c", "session-twice", 4)]));
        Assert.Equal((3, 0), (first.GetProperty("accepted").GetInt32(), first.GetProperty("duplicates").GetInt32()));
        Assert.Equal((0, 3), (second.GetProperty("accepted").GetInt32(), second.GetProperty("duplicates").GetInt32()));
        Assert.Equal((1, 4), (repeated.GetProperty("accepted").GetInt32(), repeated.GetProperty("duplicates").GetInt32()));
    }

    // 500 records are well past the body's first read buffer, packed or not, so it has to grow mid-read.
    [Theory]
    [InlineData(50, true)]
    [InlineData(500, true)]
    [InlineData(500, false)]
    public async Task A_batch_is_read_whole_however_large_it_unpacks(int records, bool gzip)
    {
        // The case is part of the session id because the collector outlives it: the two runs of
        // 500 would otherwise share keys, and the second would find only duplicates.
        var session = $"session-whole-{records}-{gzip}";
        var lines = Records.Session("install-whole", session, records).ToArray();
        var (status, answer) = await PostAsync(Records.Batch(lines), gzip);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(records, answer.GetProperty("accepted").GetInt32());
        // Sending the same batch again shows that all the records were stored, not merely counted:
        // each must come back as a duplicate.
        var (_, again) = await PostAsync(Records.Batch(lines), gzip);
        Assert.Equal(records, again.GetProperty("duplicates").GetInt32());
    }

    [Fact]
    public async Task A_gzip_batch_is_taken_and_one_that_unpacks_past_the_limit_is_413()
    {
        var (status, answer) = await PostAsync(Records.Batch(Records.Session("install-d", "session-gzip", 50)), gzip: true);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(50, answer.GetProperty("accepted").GetInt32());

        // Two megabytes of spaces pack into a few kilobytes: the unpacked size is what counts.
        var (bomb, _) = await PostAsync("[" + new string(' ', 2 * 1024 * 1024) + "]", gzip: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, bomb);
        // The header promises gzip but the bytes are plain text, so unpacking fails and the sender
        // is to blame: 400, not a 5xx.
        var (notGzip, _) = await PostRawAsync("not gzip"u8.ToArray(), gzip: true);
        Assert.Equal(HttpStatusCode.BadRequest, notGzip);

        // A packed body cut short fails mid-read, after some of it has unpacked.
        using var packed = new MemoryStream();
        // The inner block must close before the bytes are taken, since disposing the gzip stream
        // writes its last data and trailer.
        using (var stream = new GZipStream(packed, CompressionLevel.Fastest))
        {
            stream.Write(Encoding.UTF8.GetBytes(Records.Batch(Records.Session("install-d", "session-cut", 200))));
        }

        // Dropping the last 200 bytes removes the trailer and some compressed data, while the
        // start still unpacks. The packed body must stay longer than 200 bytes or the range
        // throws.
        var (cut, _) = await PostRawAsync(packed.ToArray()[..^200], gzip: true);
        Assert.Equal(HttpStatusCode.BadRequest, cut);
    }

    [Fact]
    public async Task Two_thousand_seeded_bad_batches_get_no_5xx_and_the_collector_stays_up()
    {
        // The fixed seed makes a failing run repeatable with the same bodies.
        var random = new Random(20);
        var valid = Encoding.UTF8.GetBytes(Records.Batch(Records.Session("install-fuzz", "session-fuzz", 5)));
        var statuses = new Dictionary<int, int>();
        var cancellation = TestContext.Current.CancellationToken;
        using var http = RunningCollector.Client();
        // The cases are built in full before any is sent: Random must not be shared between
        // threads, and drawing in a fixed order keeps the seed meaningful.
        var cases = Enumerable.Range(0, 2000).Select(_ => Mutate(valid, random)).ToArray();
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = 8, CancellationToken = cancellation }, async (body, token) =>
        {
            using var content = new ByteArrayContent(body.Bytes);
            if (body.Gzip)
            {
                content.Headers.ContentEncoding.Add("gzip");
            }

            using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), content, token);
            // Up to eight callbacks run at once and Dictionary does not support concurrent writes,
            // so reading and raising a count happen under one lock.
            lock (statuses)
            {
                statuses[(int)response.StatusCode] = statuses.GetValueOrDefault((int)response.StatusCode) + 1;
            }
        });

        // Only 5xx is ruled out: some changes leave a valid batch, so success is as acceptable as
        // a refusal.
        Assert.DoesNotContain(statuses.Keys, status => status >= 500);
        using var health = await http.GetAsync(new Uri(collector.Url, "health"), cancellation);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    private static readonly string[] Insertions = ["{", "]", "\"", "\\", "\u0000", "\\u", ",,"];
    private static readonly string[] Renames = ["session_stop", "", "LEVEL_START", "level_start\u0001"];

    // Flipped, dropped and inserted bytes, cut-off bodies, swapped values and gzip of any of them.
    private static (byte[] Bytes, bool Gzip) Mutate(byte[] valid, Random random)
    {
        // Works on a copy, because the same valid array seeds all 2000 cases.
        var bytes = new List<byte>(valid);
        var text = Encoding.UTF8.GetString(valid);
        switch (random.Next(6))
        {
            case 0:
                // One to seven overwrites; a position may be hit twice or receive the byte it
                // already had.
                for (var flips = random.Next(1, 8); flips > 0; flips--)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                break;
            case 1:
                var from = random.Next(bytes.Count);
                // Removes 1 to 40 bytes but no more than remain: with 5 bytes left after the
                // start, a draw of 30 removes 5.
                bytes.RemoveRange(from, Math.Min(bytes.Count - from, 1 + random.Next(40)));
                break;
            case 2:
                // Keeps between 0 and Count - 1 bytes, so the body loses at least its last byte
                // and can be empty.
                bytes = [.. bytes.Take(random.Next(bytes.Count))];
                break;
            case 3:
                // Wrong types and extremes: 1e309 is beyond a double, 9223372036854775808 is one
                // above the largest long, and the run of x is not JSON at all.
                string[] values = ["null", "true", "-1", "1e309", "\"\\ud800\"", "[]", "{}", "\"\"", "9223372036854775808", new string('x', 5000)];
                // The search starts at a random place, so a start after the last colon finds none
                // and the text stays as it was.
                var quote = text.IndexOf(':', random.Next(text.Length));
                if (quote > 0)
                {
                    // The value is taken to end at the next comma or brace. For parameters that is
                    // the inner brace: {"level":1} replaced by null leaves null} and so breaks the
                    // structure as well.
                    var end = text.IndexOfAny([',', '}'], quote);
                    text = text[..(quote + 1)] + values[random.Next(values.Length)] + text[end..];
                }

                bytes = [.. Encoding.UTF8.GetBytes(text)];
                break;
            case 4:
                bytes.InsertRange(random.Next(bytes.Count), Encoding.UTF8.GetBytes(Insertions[random.Next(Insertions.Length)]));
                break;
            default:
                // Replaces the name in all five records, not just one.
                bytes = [.. Encoding.UTF8.GetBytes(text.Replace("level_start", Renames[random.Next(Renames.Length)]))];
                break;
        }

        // About a quarter of the cases are packed, whatever change was made above.
        if (random.Next(4) == 0)
        {
            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            {
                gzip.Write([.. bytes]);
            }

            var compressed = packed.ToArray();
            // Half of them with a damaged gzip stream too.
            if (random.Next(2) == 0)
            {
                // XOR with a nonzero value is certain to change the byte, unlike the random
                // overwrites above.
                compressed[random.Next(compressed.Length)] ^= 0x5a;
            }

            return (compressed, true);
        }

        return ([.. bytes], false);
    }

    /// <summary>
    /// Packs the text when asked, so the header set by PostRawAsync matches the body.
    /// </summary>
    private Task<(HttpStatusCode Status, JsonElement Answer)> PostAsync(string body, bool gzip = false)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        if (gzip)
        {
            using var packed = new MemoryStream();
            using (var stream = new GZipStream(packed, CompressionLevel.Fastest))
            {
                stream.Write(bytes);
            }

            bytes = packed.ToArray();
        }

        return PostRawAsync(bytes, gzip);
    }

    /// <summary>
    /// The flag only sets the Content-Encoding header and never packs, which lets tests send bytes
    /// that contradict it. The answer must be JSON for refusals too, or parsing throws.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Answer)> PostRawAsync(byte[] body, bool gzip)
    {
        using var http = RunningCollector.Client();
        using var content = new ByteArrayContent(body);
        if (gzip)
        {
            content.Headers.ContentEncoding.Add("gzip");
        }

        using var response = await http.PostAsync(new Uri(collector.Url, "v1/events"), content, TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        // The clone does not depend on its document, so callers can read it after this method
        // returns.
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }
}
