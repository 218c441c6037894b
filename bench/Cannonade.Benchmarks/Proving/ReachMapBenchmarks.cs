namespace Cannonade.Benchmarks.Proving;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Session;
using Cannonade.Studio.Proving;

/// <summary>
/// The editor's work after an edit, on the busiest level (level 6): the cannon's reach worked out
/// again (every aim's free flight, in the background), the copy of the scene those flights start
/// from and the level's flags read again. The copy and the flags run once per edit on the window's
/// thread, so they must fit well inside a frame.
/// </summary>
[MemoryDiagnoser]
public class ReachMapBenchmarks
{
    private const string Level = "levels/level06.json";
    private static readonly Vector2 Screen = new(1280, 720);
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(RepositoryContent.Scene(Level), Screen, logToConsole: false, feedback: false);
        // The rules make the first cannon in the first frame.
        session.Loop.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "reach after an edit")]
    public int Reach() => ReachMap.Strips(session.Scene, Screen).Count;

    [Benchmark(Description = "reach copy on the window's thread")]
    public int ReachCopy() => ReachScene.Of(session.Scene)?.Walls.Count ?? -1;

    [Benchmark(Description = "flags after an edit")]
    public int Flags() => LevelFlags.Find(session.Scene).Count;
}
