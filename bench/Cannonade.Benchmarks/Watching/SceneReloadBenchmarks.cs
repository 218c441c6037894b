namespace Cannonade.Benchmarks.Watching;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Session;
using Cannonade.Studio.Watching;

/// <summary>
/// What <c>--watch</c> costs a frame while nothing changes: the check at the start of every frame
/// between two polls (a clock read; it must allocate nothing), and a frame that polls the scene's
/// files (every 0.2 s of wall clock, about one frame in twelve at 60 per second).
/// </summary>
[MemoryDiagnoser]
public class SceneReloadBenchmarks
{
    private const string Graph = """
        {"format": 1, "units": [{"id": "start", "type": "OnStart"}]}
        """;

    private readonly ManualClock clock = new();
    private string folder = null!;
    private GameSession session = null!;
    private SceneReload reload = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("cannonade-watch-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        var objects = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            File.WriteAllText(Path.Combine(folder, "rules", $"graph{i}.graph.json"), Graph);
            objects.Add($$$"""{"id": "rules{{{i}}}", "components": [{"type": "Graph", "fields": {"graph": "rules/graph{{{i}}}.graph.json"}}]}""");
        }

        var scene = Path.Combine(folder, "scene.json");
        File.WriteAllText(scene, $$"""{"format": 1, "objects": [{{string.Join(", ", objects)}}]}""");
        session = GameSession.Start(scene, new Vector2(1280, 720), logToConsole: false);
        session.WatchContent(clock);
        reload = session.Reload!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A frame between polls: the scene's five files are not looked at.</summary>
    [Benchmark(Baseline = true)]
    public void FrameBetweenPolls() => reload.BeforeFrame();

    /// <summary>A frame that polls: the size and write time of the scene file and its four graphs.</summary>
    [Benchmark]
    public void FrameThatPolls()
    {
        clock.Advance(0.25);
        reload.BeforeFrame();
    }

    private sealed class ManualClock : TimeProvider
    {
        private long ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(double seconds) => ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }
}
