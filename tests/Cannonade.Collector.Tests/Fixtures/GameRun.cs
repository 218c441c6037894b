using System.Text.Json;

namespace Cannonade.Collector.Tests.Fixtures;

/// <summary>Headless runs of the built game (beside the tests) that upload their analytics to a collector.</summary>
internal static class GameRun
{
    // Beside the tests is tests/Cannonade.Collector.Tests/bin/CONFIGURATION/FRAMEWORK; the game's build is the same under src/Cannonade.
    private static readonly string GameFolder = Path.GetFullPath(Path.Combine(
        AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Cannonade", "bin",
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, new DirectoryInfo(AppContext.BaseDirectory).Name));

    private static readonly string Level = Path.Combine(GameFolder, "content", "scenes", "levels", "level01.json");

    /// <summary>Writes the winning shot of level 1 to <paramref name="path"/>.</summary>
    public static string WinningInput(string path)
    {
        File.WriteAllLines(path, ["{\"frame\": 5, \"x\": 880, \"y\": 120, \"down\": true}", "{\"frame\": 7, \"up\": true}"]);
        return path;
    }

    /// <summary>Starts a headless run keeping its data in <paramref name="dataDirectory"/> and uploading to <paramref name="collector"/> (null for none).</summary>
    public static ChildProcess Start(string dataDirectory, Uri? collector, int frames, string? trace = null, string key = RunningCollector.WriteKey)
    {
        List<string> arguments = ["--scene", Level, "--headless", "--frames", $"{frames}", "--data-dir", dataDirectory, "--no-feedback",
            "--input", WinningInput(Path.Combine(dataDirectory, "..", Path.GetFileName(dataDirectory) + "-input.jsonl"))];
        if (collector is not null)
        {
            arguments.AddRange(["--collector", collector.ToString()]);
        }

        if (trace is not null)
        {
            arguments.AddRange(["--trace", trace]);
        }

        return ChildProcess.Start(Path.Combine(GameFolder, "Cannonade.dll"), arguments, new Dictionary<string, string?> { ["CANNONADE_COLLECTOR_KEY"] = key });
    }

    /// <summary>Runs to the end and checks it ended well.</summary>
    public static string Run(string dataDirectory, Uri? collector, int frames = 200, string? trace = null, OutboxLedger? ledger = null)
    {
        ledger?.Note();
        using var game = Start(dataDirectory, collector, frames, trace);
        var exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        ledger?.Note();
        Assert.True(exit == 0, $"the game ended with {exit}: {game.Output}");
        return game.Output;
    }

    /// <summary>
    /// Runs the game (at most <paramref name="runs"/> times) until its whole outbox is acknowledged:
    /// each run plays on until the uploader has caught up (or a minute passed), then is asked to
    /// stop (SIGTERM) and sends its last records on the way out; what one run could not send goes
    /// with the next.
    /// </summary>
    public static void RunUntilSent(string dataDirectory, Uri collector, OutboxLedger ledger, int runs = 5)
    {
        var outbox = Path.Combine(dataDirectory, "analytics.jsonl");
        for (var run = 0; run < runs; run++)
        {
            ledger.Note();
            using (var game = Start(dataDirectory, collector, frames: 10_000_000))
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < deadline && !game.HasExited && (!File.Exists(outbox) || Acknowledged(dataDirectory) < new FileInfo(outbox).Length))
                {
                    Thread.Sleep(50);
                }

                game.Stop();
            }

            ledger.Note();
            if (Acknowledged(dataDirectory) == new FileInfo(outbox).Length)
            {
                return;
            }
        }

        Assert.Fail($"{runs} runs did not send the whole outbox: {Acknowledged(dataDirectory)} of {new FileInfo(outbox).Length} bytes acknowledged");
    }

    /// <summary>
    /// Fills the outbox with <paramref name="count"/> records of earlier sessions, as a long time offline
    /// leaves it, and returns a ledger that has noted them.
    /// </summary>
    public static OutboxLedger FillOutbox(string dataDirectory, int count)
    {
        Directory.CreateDirectory(dataDirectory);
        var lines = Enumerable.Range(0, count).Select(index =>
            Records.Line($"install-{index / 1000}", $"earlier-{index / 100}", (index % 100) + 1));
        File.WriteAllLines(Path.Combine(dataDirectory, "analytics.jsonl"), lines);
        var ledger = new OutboxLedger(dataDirectory);
        ledger.Note();
        return ledger;
    }

    /// <summary>The records in the outbox that the collector can store: every line with a session.</summary>
    public static int OutboxRecords(string dataDirectory) =>
        File.ReadLines(Path.Combine(dataDirectory, "analytics.jsonl")).Count(line =>
        {
            try
            {
                using var record = JsonDocument.Parse(line);
                return record.RootElement.TryGetProperty("sessionId", out var session) && session.ValueKind == JsonValueKind.String;
            }
            catch (JsonException)
            {
                return false;
            }
        });

    /// <summary>The acknowledged offset the uploader saved, or 0 before its first.</summary>
    public static long Acknowledged(string dataDirectory)
    {
        var cursor = Path.Combine(dataDirectory, "analytics.jsonl.cursor");
        if (!File.Exists(cursor))
        {
            return 0;
        }

        try
        {
            return JsonDocument.Parse(File.ReadAllText(cursor)).RootElement.GetProperty("Offset").GetInt64();
        }
        catch (Exception exception) when (exception is IOException or JsonException)
        {
            return 0;
        }
    }

    /// <summary>Waits until <paramref name="until"/> holds, for at most <paramref name="timeout"/>.</summary>
    public static void WaitFor(Func<bool> until, TimeSpan timeout, string what)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within {timeout.TotalSeconds} s");
            Thread.Sleep(20);
        }
    }
}
