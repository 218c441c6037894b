namespace Cannonade.Tests.Determinism;

using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// The shipped level, run headless with a fixed script, gives one exact trace: the same bytes on
/// every run in one process, and the bytes whose hash is pinned here on every machine.
/// </summary>
public sealed class LevelTraceHashTests
{
    // SHA-256 of the trace below, as lower-case hex. A deliberate change to what the simulation does
    // (physics, the cannon, the graphs, the ad client, the level, the trace format) changes it: run this
    // test, check the new trace is what the change meant, and pin the hash it reports.
    private const string PinnedHash = "a591dc1c7eb8a848d39da0e5b0a076fd4f69d62d1bf2c41248a2f3374358f0ae";

    private const int Frames = 600;

    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    private static readonly Vector2 ScreenSize = new(1280, 720);

    // Press near the cannon, drag through two aims, release at the spot that sends the ball into the
    // target; close the interstitial that follows the hit, then take a second, weaker shot that misses.
    private static readonly string[] Script =
    [
        """{"frame": 5, "x": 400, "y": 300, "down": true}""",
        """{"frame": 8, "x": 700, "y": 200}""",
        """{"frame": 11, "x": 880, "y": 120}""",
        """{"frame": 14, "up": true}""",
        """{"frame": 270, "ad": "close"}""",
        """{"frame": 300, "x": 60, "y": 500, "down": true}""",
        """{"frame": 304, "x": 90, "y": 480, "up": true}""",
    ];

    // The pin guards the simulation, so it is taken without sound and effects, which never change it
    // (FeedbackTraceTests checks that); the two-run check keeps them on.
    private static byte[] RunTrace(bool feedback)
    {
        using var session = GameSession.Start(Level, ScreenSize, logToConsole: false, feedback: feedback);
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            new HeadlessRunner(session, InputScript.Parse(Script, "script", ScreenSize / 2), trace).Run(Frames);
        }

        // A closed memory stream still hands out what was written.
        return stream.ToArray();
    }

    [Fact]
    public void Two_runs_in_one_process_write_the_same_bytes()
    {
        var first = Encoding.UTF8.GetString(RunTrace(feedback: true)).Split('\n');
        var second = Encoding.UTF8.GetString(RunTrace(feedback: true)).Split('\n');

        Assert.Equal(first.Length, second.Length);
        var differs = Enumerable.Range(0, first.Length).FirstOrDefault(i => first[i] != second[i], -1);
        if (differs >= 0)
        {
            Assert.Fail($"The simulation is not deterministic: trace line {differs} differs between two runs of the same scene and script.\nfirst:  {first[differs]}\nsecond: {second[differs]}");
        }
    }

    [Fact]
    public void The_level_with_the_fixed_script_gives_the_pinned_trace()
    {
        var trace = RunTrace(feedback: false);
        var text = Encoding.UTF8.GetString(trace);

        // The script must keep doing what it says, or the pin guards less than it claims.
        Assert.Equal(Frames, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("\"name\":\"target_hit\"", text, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"Shot Missed\"", text, StringComparison.Ordinal);

        var hash = Convert.ToHexStringLower(SHA256.HashData(trace));
        Assert.True(hash == PinnedHash,
            $"The trace of the shipped level changed: SHA-256 {hash}, pinned {PinnedHash}. " +
            "If a simulation change made it on purpose, check the new trace and pin the new hash in LevelTraceHashTests.PinnedHash; " +
            "otherwise something made the simulation behave differently.");
    }
}
