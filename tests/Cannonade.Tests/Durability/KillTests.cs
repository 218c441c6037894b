namespace Cannonade.Tests.Durability;

using System.Text;
using System.Text.Json;

/// <summary>
/// A real host process, stopped from outside after a scripted hit, keeps on file every analytics
/// event sent before its last whole frame. The host writes a trace line at the end of each frame,
/// after the frame's analytics are on file, so the tests wait for trace lines and compare the two.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int FramesBeforeStop = 100;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    [InlineData("KILL", 137)]
    public void A_stopped_run_keeps_every_analytics_event_of_its_completed_frames(string signal, int exitCode)
    {
        if (signal == "INT" && IgnoresInterrupts())
        {
            Assert.Skip("this test process ignores SIGINT (started in the background), so its children do too");
        }

        var input = Path.Combine(folder, "hit.jsonl");
        File.WriteAllLines(input, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);
        var tracePath = Path.Combine(folder, "trace.jsonl");
        var data = Path.Combine(folder, "data");
        using var host = ChildHost.Start(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "100000000", "--input", input, "--trace", tracePath, "--data-dir", data]);

        WaitForFrame(host, tracePath, FramesBeforeStop);
        host.Signal(signal);
        Assert.Equal(exitCode, host.WaitForExit(Timeout));

        var sent = SentUpToLastWholeFrame(tracePath);
        Assert.Equal(["level_start", "target_hit"], sent);
        var kept = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .Where(name => name is not ("session_start" or "session_end"))
            .ToArray();
        Assert.Equal(sent, kept.Take(sent.Count));
        if (signal != "KILL")
        {
            Assert.DoesNotContain("   at ", host.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_unwritable_data_folder_gives_one_warning_and_the_game_plays_on()
    {
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        using var host = ChildHost.Start(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "120", "--data-dir", Path.Combine(file, "data")]);

        Assert.Equal(0, host.WaitForExit(Timeout));
        var warning = Assert.Single(host.Output.Split('\n'), line => line.Contains("analytics stay in memory", StringComparison.Ordinal));
        Assert.StartsWith("warn:", warning, StringComparison.Ordinal);
        Assert.Contains("level_start", host.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(":987", null, "no X server answers at DISPLAY ':987'")]
    [InlineData(null, "nope", "DISPLAY is unset")]
    [InlineData(null, "wayland-0", "DISPLAY is unset")]
    public void A_display_the_window_cannot_use_is_one_line_and_exit_2(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("X displays are Linux only here");
        }

        using var host = ChildHost.Start(["--scene", ChildHost.ClassicLevel, "--frames", "5", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(2, host.WaitForExit(Timeout));
        var line = Assert.Single(host.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    /// <summary>Whether SIGINT is ignored in this process (bit 2 of SigIgn), which children inherit.</summary>
    private static bool IgnoresInterrupts()
    {
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(line => line.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & 0b10) != 0;
    }

    /// <summary>Waits until the trace's last whole line is frame <paramref name="frame"/> or later.</summary>
    private static void WaitForFrame(ChildHost host, string tracePath, long frame)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (LastWholeFrame(tracePath) < frame)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the host did not reach frame {frame}: {host.Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The frame of the trace's last whole line, reading only its end (the trace grows fast).</summary>
    private static long LastWholeFrame(string tracePath)
    {
        if (!File.Exists(tracePath))
        {
            return -1;
        }

        using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var tail = new byte[Math.Min(stream.Length, 64 * 1024)];
        stream.Seek(-tail.Length, SeekOrigin.End);
        stream.ReadExactly(tail);
        var lines = Encoding.UTF8.GetString(tail).Split('\n');
        // The piece after the last newline may be half written; the one before it is whole.
        for (var i = lines.Length - 2; i >= 0; i--)
        {
            if (lines[i].StartsWith("{\"frame\":", StringComparison.Ordinal))
            {
                return JsonDocument.Parse(lines[i]).RootElement.GetProperty("frame").GetInt64();
            }
        }

        return -1;
    }

    /// <summary>The analytics events the trace shows as sent (accepted) in its whole lines, in order.</summary>
    private static List<string> SentUpToLastWholeFrame(string tracePath)
    {
        var sent = new List<string>();
        using var reader = new StreamReader(new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            if (reader.EndOfStream && !line.EndsWith('}'))
            {
                break;
            }

            if (!line.Contains("\"analytics\"", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var item in JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray())
            {
                if (item.GetProperty("type").GetString() == "analytics" && item.GetProperty("result").GetString() == "Ok")
                {
                    sent.Add(item.GetProperty("name").GetString()!);
                }
            }
        }

        return sent;
    }
}
