namespace Cannonade.Benchmarks.Proving;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Session;
using Cannonade.Solving;
using Cannonade.Studio.Proving;
using Cannonade.Sweeping;

/// <summary>
/// One play of a proof on the busiest level (level 6), as <c>--solve</c>, <c>--sweep</c> and Prove run
/// it: a solver's play (session start, one shot, ended once decided) and a sweep's first shot, beside
/// the session start alone, which every play pays. A batch of sixteen on the shared runner, on one
/// thread and on every core, gives plays per second against cores times one play alone.
/// </summary>
[MemoryDiagnoser]
public class HeadlessPlayBenchmarks
{
    private const string Level = "levels/level06.json";
    private const int Batch = 16;
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Aim = new(900, 200);
    private string path = null!;

    [GlobalSetup]
    public void Setup() => path = RepositoryContent.Scene(Level);

    [Benchmark(Description = "session start alone")]
    public void SessionStart()
    {
        using var session = GameSession.Start(path, Screen, logToConsole: false, feedback: false);
    }

    [Benchmark(Baseline = true, Description = "solver play (one shot)")]
    public bool SolverPlay() => ShotPlay.Play(path, [Aim]).Won;

    [Benchmark(Description = "sweep play (first shot)")]
    public bool SweepPlay() => FirstShotPlay.Wins(path, Screen, Aim);

    [Benchmark(OperationsPerInvoke = Batch, Description = "sweep play, 16 on one thread")]
    public int BatchOnOneThread() => Batch16(new PlayRunner(1));

    [Benchmark(OperationsPerInvoke = Batch, Description = "sweep play, 16 on every core")]
    public int BatchOnEveryCore() => Batch16(new PlayRunner());

    private int Batch16(PlayRunner runner) =>
        runner.Run(Batch, (index, token) => FirstShotPlay.Wins(path, Screen, Aim + new Vector2(index * 20, 0), token), new PlayProgress(), CancellationToken.None).Count(won => won);
}
