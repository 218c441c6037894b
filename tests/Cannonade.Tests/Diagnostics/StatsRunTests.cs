namespace Cannonade.Tests.Diagnostics;

using System.Text.Json;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// The real host with --stats: one line per frame with every part of its time, memory lines after
/// the first frame and at the end, the same trace as without, and a file it cannot write is one
/// error line with exit code 2.
/// </summary>
public sealed class StatsRunTests : IDisposable
{
    private const int Frames = 90;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);
    private static readonly string[] FrameFields = ["totalMs", "simulationMs", "physicsMs", "graphsMs", "drawingMs", "presentMs"];
    private static readonly string[] MemoryFields = ["seconds", "frame", "heapBytes", "residentBytes", "allocatedBytes", "collections"];

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-stats-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Checks a --stats file of a run of <paramref name="frames"/> frames: frames 0 to N - 1 in order,
    /// each with every time, none negative, the parts within the total; memory lines after the first
    /// and the last frame, with a resident set above the managed heap.
    /// </summary>
    internal static (List<JsonElement> Frames, List<JsonElement> Memory) ReadStats(string path, int frames)
    {
        var lines = File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        var frameLines = lines.Where(line => line.GetProperty("type").GetString() == "frame").ToList();
        var memoryLines = lines.Where(line => line.GetProperty("type").GetString() == "memory").ToList();
        Assert.Equal(lines.Count, frameLines.Count + memoryLines.Count);
        Assert.Equal(Enumerable.Range(0, frames).Select(frame => (long)frame), frameLines.Select(line => line.GetProperty("frame").GetInt64()));
        foreach (var line in frameLines)
        {
            var parts = FrameFields.Select(field => line.GetProperty(field).GetDouble()).ToArray();
            Assert.All(parts, part => Assert.True(part >= 0, $"a negative time in {line}"));
            // Each part is rounded to a microsecond on its own.
            Assert.True(parts[1..].Sum() <= parts[0] + 0.01, $"the parts add up to more than the total in {line}");
        }

        Assert.NotEmpty(memoryLines);
        Assert.Equal(0, memoryLines[0].GetProperty("frame").GetInt64());
        Assert.Equal(frames - 1, memoryLines[^1].GetProperty("frame").GetInt64());
        foreach (var line in memoryLines)
        {
            Assert.All(MemoryFields, field => Assert.True(line.GetProperty(field).GetDouble() >= 0, $"{field} in {line}"));
            Assert.True(line.GetProperty("residentBytes").GetInt64() > line.GetProperty("heapBytes").GetInt64(), $"the resident set holds the heap: {line}");
        }

        return (frameLines, memoryLines);
    }

    [Fact]
    public void A_headless_run_writes_a_line_per_frame_and_memory_lines_and_the_same_trace_as_without()
    {
        var input = Path.Combine(folder, "shot.jsonl");
        File.WriteAllLines(input, ["""{"frame": 5, "x": 900, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);
        var stats = Path.Combine(folder, "stats.jsonl");
        var withStats = Path.Combine(folder, "with.jsonl");
        var without = Path.Combine(folder, "without.jsonl");

        Run(["--headless", "--frames", $"{Frames}", "--input", input, "--trace", withStats, "--stats", stats]);
        Run(["--headless", "--frames", $"{Frames}", "--input", input, "--trace", without]);

        var (frames, _) = ReadStats(stats, Frames);
        Assert.True(frames.Sum(line => line.GetProperty("physicsMs").GetDouble()) > 0, "the physics steps take time");
        Assert.Equal(File.ReadAllBytes(without), File.ReadAllBytes(withStats));
    }

    [Theory]
    [InlineData("--stats|", "error: --stats '': the path is empty")]
    [InlineData("--stats|{tmp}", "error: {tmp}: cannot write the stats")]
    [InlineData("--stats|{tmp}/missing/stats.jsonl", "error: {tmp}/missing/stats.jsonl: cannot write the stats")]
    [InlineData("--stats|/dev/full", "error: /dev/full: cannot write the stats at frame 0 (No space left on device")]
    public void A_stats_file_that_cannot_be_written_is_one_error_line_and_exit_code_2(string arguments, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("/dev/full is a Linux device");
        }

        string[] run = ["--headless", "--frames", "2", .. arguments.Replace("{tmp}", folder, StringComparison.Ordinal).Split('|')];
        var (code, output) = HostProcess.Run(run, HangGuard);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"exit {code}, expected 2: {output}");
        Assert.Contains(message.Replace("{tmp}", folder, StringComparison.Ordinal), lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, line => line.StartsWith("error: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    private static void Run(string[] arguments)
    {
        var (code, output) = HostProcess.Run(arguments, HangGuard);
        Assert.True(code == 0, $"the host exited with {code}: {output}");
    }
}
