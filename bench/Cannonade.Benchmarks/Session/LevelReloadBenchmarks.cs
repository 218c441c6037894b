namespace Cannonade.Benchmarks.Session;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Session;

/// <summary>
/// A Retry of a shipped level, as the player gets it: the frame in which the level's rules ask for
/// the level again, which ends with the new objects placed from the kept parse and graphs, beside a
/// frame of the same level that loads nothing, and a Next: the frame that loads the level after it
/// (level 6 and 7 in turn, each played before). The busiest level (level 6).
/// </summary>
[MemoryDiagnoser]
public class LevelReloadBenchmarks
{
    private const string Level = "levels/level06.json";
    private const string NextLevel = "level07.json";
    private readonly BenchHost host = new();
    private GameSession session = null!;
    private FrameDriver driver = null!;
    private string path = null!;
    private long frame;
    private bool onNext;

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

        // Both levels played once, as a Next to a level played before finds them.
        FrameWithNext();
        FrameWithNext();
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

    [Benchmark(Description = "level frame that loads the next level (Next)")]
    public void FrameWithNext()
    {
        session.Scene.RequestLoad(onNext ? Path.GetFileName(path) : NextLevel);
        onNext = !onNext;
        driver.RunFrame(host, frame++);
    }
}
