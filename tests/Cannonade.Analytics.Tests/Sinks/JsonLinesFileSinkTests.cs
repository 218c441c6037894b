/*
 * Checks the file sink that writes one JSON object per line, by reading back the text it leaves on
 * disk. Lines may wait in a buffer until Flush or Dispose, so tests either close the sink in a
 * using block before reading, or flush and open a second handle that tolerates the sink's open
 * one. The tests work under a folder of their own in the temp directory, removed by Dispose. Exact
 * JSON strings are compared, so a change to property order, number format or escaping shows up
 * here.
 */
using System.Text.Json;
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics.Tests.Sinks;

public sealed class JsonLinesFileSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid keeps tests from
    /// sharing a file. The folder is only named here, not created.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cannonade-analytics-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Writes_every_accepted_event_as_a_line_once_disposed()
    {
        // Neither the test folder nor "nested" exists yet; the sink has to create both.
        var path = Path.Combine(folder, "nested", "analytics.jsonl");
        var seconds = 0.5;
        using (var sink = new JsonLinesFileSink(path))
        {
            // The lambda reads the captured variable at call time, so the change to 2.75 below
            // applies to the second event.
            var service = new AnalyticsService(new AnalyticsSettings(), sink, () => seconds);
            service.Initialize();
            service.CustomEvent("level_start");
            seconds = 2.75;
            service.CustomEvent("target_hit", new Dictionary<string, object?>
            {
                ["player"] = "Zoé",
                ["shots"] = 3,
                ["power"] = 0.1f,
                ["perfect"] = true,
                ["bonus"] = null,
            });
            // A plain object is not an accepted parameter value, so the event is dropped and takes
            // no sequence number; "menu" below therefore gets 3.
            service.CustomEvent("refused", new Dictionary<string, object?> { ["bad"] = new object() });
            service.CustomEvent("menu", new Dictionary<string, object?>());
        }

        var text = File.ReadAllText(path);
        // Looks at the raw text, because parsing would hide whether the é was written as itself or
        // as an escape.
        Assert.Contains("Zoé", text);
        var lines = text.Split('\n');
        // Three lines that each end in a newline split into four parts, the last of them empty.
        // This also shows that the final line is terminated.
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);

        using var nameOnly = JsonDocument.Parse(lines[0]);
        Assert.Equal(1, nameOnly.RootElement.GetProperty("sequence").GetInt64());
        Assert.Equal("level_start", nameOnly.RootElement.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, nameOnly.RootElement.GetProperty("parameters").ValueKind);
        Assert.Equal(0.5, nameOnly.RootElement.GetProperty("gameSeconds").GetDouble());

        using var withParameters = JsonDocument.Parse(lines[1]);
        Assert.Equal(2, withParameters.RootElement.GetProperty("sequence").GetInt64());
        Assert.Equal(2.75, withParameters.RootElement.GetProperty("gameSeconds").GetDouble());
        // The raw text pins the order of the parameters and the float: 0.1f must appear as 0.1,
        // not with the extra digits it would show after widening to double.
        Assert.Equal(
            """{"player":"Zoé","shots":3,"power":0.1,"perfect":true,"bonus":null}""",
            withParameters.RootElement.GetProperty("parameters").GetRawText());

        using var empty = JsonDocument.Parse(lines[2]);
        Assert.Equal(3, empty.RootElement.GetProperty("sequence").GetInt64());
        Assert.Equal("menu", empty.RootElement.GetProperty("name").GetString());
        // An empty dictionary stays an empty object, whereas an event sent without parameters gets
        // null as in the first line.
        Assert.Equal(JsonValueKind.Object, empty.RootElement.GetProperty("parameters").ValueKind);
        Assert.Empty(empty.RootElement.GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void Appends_to_the_lines_of_earlier_runs()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        using (var first = new JsonLinesFileSink(path))
        {
            first.Write(new AnalyticsRecord(1, "first_run", null, null));
        }

        using (var second = new JsonLinesFileSink(path))
        {
            second.Write(new AnalyticsRecord(1, "second_run", null, null));
        }

        Assert.Equal(
            [
                """{"sequence":1,"name":"first_run","parameters":null,"gameSeconds":null,"utcTime":null,"sessionId":null,"installId":null,"gameVersion":null,"platform":null}""",
                """{"sequence":1,"name":"second_run","parameters":null,"gameSeconds":null,"utcTime":null,"sessionId":null,"installId":null,"gameVersion":null,"platform":null}""",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void Flush_writes_buffered_lines_while_the_file_stays_open()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        using var sink = new JsonLinesFileSink(path);
        sink.Write(new AnalyticsRecord(1, "level_start", null, null));

        sink.Flush();

        // The sink still holds the file open for writing, so this handle has to allow sharing with
        // a writer.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("""{"sequence":1,"name":"level_start","parameters":null,"gameSeconds":null,"utcTime":null,"sessionId":null,"installId":null,"gameVersion":null,"platform":null}""", reader.ReadLine());
    }

    [Fact]
    public void A_session_record_carries_the_time_in_utc_and_the_identity()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        var identity = new AnalyticsIdentity("session-1", "install-1", "1.2.3+abc", "linux-x64");
        // Written from a local offset, stored as the same instant in UTC.
        var time = new DateTimeOffset(2026, 12, 23, 16, 9, 49, 125, TimeSpan.FromHours(1));
        using (var sink = new JsonLinesFileSink(path))
        {
            sink.Write(new AnalyticsRecord(1, "session_start", null, 0, time, identity));
        }

        // 16:09:49.125 at an offset of one hour is 15:09:49.125 in UTC. The plus sign in the
        // version must also come out unescaped.
        Assert.Equal(
            """{"sequence":1,"name":"session_start","parameters":null,"gameSeconds":0,"utcTime":"2026-12-23T15:09:49.125Z","sessionId":"session-1","installId":"install-1","gameVersion":"1.2.3+abc","platform":"linux-x64"}""",
            Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void The_file_holds_only_whole_lines_while_more_than_a_buffer_of_records_waits_for_a_flush()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        using var sink = new JsonLinesFileSink(path);
        var parameters = new Dictionary<string, object?> { ["padding"] = new string('x', 333) };

        // Lines of an odd length, so a fixed-size buffer would end mid-line at some point.
        for (var sequence = 1; sequence <= 1000; sequence++)
        {
            // Dividing by 7 varies the number of digits: 7 / 7.0 is written briefly, while 1 / 7.0
            // needs many decimals. Line lengths therefore shift, and line ends do not settle into
            // a fixed pattern against a buffer's size.
            sink.Write(new AnalyticsRecord(sequence, "filler", parameters, sequence / 7.0));
            var length = new FileInfo(path).Length;
            // Until the sink first writes its buffer out the file is empty, and seeking to one
            // byte before the end would throw.
            if (length > 0)
            {
                using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                reader.Seek(-1, SeekOrigin.End);
                Assert.True(reader.ReadByte() == '\n', $"after record {sequence} the file ends mid-line at byte {length}");
            }
        }

        sink.Flush();
        var lines = File.ReadAllLines(path);
        Assert.Equal(1000, lines.Length);
        // Parsing throws on a broken line, so this also proves that no record was split or merged.
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void A_line_an_earlier_run_left_cut_off_does_not_swallow_the_next_record()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        Directory.CreateDirectory(folder);
        // The second line stops mid-name with no newline, as after a crash during a write. The
        // sink must begin a new line before its first record; the fragment itself is kept, giving
        // three lines.
        File.WriteAllText(path, "{\"sequence\":1,\"name\":\"whole\"}\n{\"sequence\":2,\"na");

        using (var sink = new JsonLinesFileSink(path))
        {
            sink.Write(new AnalyticsRecord(1, "next_run", null, null));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"sequence\":2,\"na", lines[1]);
        using var next = JsonDocument.Parse(lines[2]);
        Assert.Equal("next_run", next.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Writing_after_dispose_is_refused()
    {
        var sink = new JsonLinesFileSink(Path.Combine(folder, "analytics.jsonl"));
        sink.Dispose();
        // A repeated Dispose must do nothing; only a later Write throws.
        sink.Dispose();

        Assert.Throws<ObjectDisposedException>(() => sink.Write(new AnalyticsRecord(1, "late", null, null)));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_in_one_line_naming_it()
    {
        Directory.CreateDirectory(folder);
        // A regular file stands where the path needs a folder, so the folder can be neither
        // created nor entered.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "analytics.jsonl");

        var exception = Assert.Throws<IOException>(() => new JsonLinesFileSink(path));

        Assert.Contains(path, exception.Message);
        Assert.DoesNotContain('\n', exception.Message);
    }
}
