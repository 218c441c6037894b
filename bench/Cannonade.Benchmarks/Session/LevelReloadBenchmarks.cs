namespace Cannonade.Benchmarks.Session;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Session;

/// <summary>
/// A Retry of a shipped level, as the player gets it: the frame in which the level's rules ask for
/// the level again, which ends with the scene files read, the graphs compiled and the new objects
/// placed, beside a frame of the same level that loads nothing. The busiest level (level 6).
/// </summary>
[MemoryDiagnoser]
public class LevelReloadBenchmarks
{
    private const string Level = "levels/level06.json";
    private readonly BenchHost host = new();
    private GameSession session = null!;
    private FrameDriver driver = null!;
    private string path = null!;
    private long frame;

    [GlobalSetup]
    public void Setup()
    {
        path = RepositoryContent.Scene(Level);
        session = GameSession.Start(path, new Vector2(1280, 720), logToConsole: false);
        driver = new FrameDriver(session, trace: null);
        for (var i = 0; i < 60; i++)
        {
            FrameWithoutReload();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Baseline = true, Description = "level frame")]
    public void FrameWithoutReload() => driver.RunFrame(host, frame++);

    [Benchmark(Description = "level frame that reloads the level (Retry)")]
    public void FrameWithReload()
    {
        // As the ReloadScene unit asks: the file name, beside the scene that is running.
        session.Scene.RequestLoad(Path.GetFileName(path));
        driver.RunFrame(host, frame++);
    }
}
