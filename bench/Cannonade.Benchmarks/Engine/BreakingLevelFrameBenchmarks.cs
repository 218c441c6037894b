namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Game.Destruction;

/// <summary>
/// One whole headless frame of the busiest breaking level (the timber tower) once its tower has
/// broken: every wood block split into pieces, as many as the cap lets live (48), kept alive for the
/// run, while the player aims. Beside it, a Jitter2 step of the same bodies alone (the level's
/// colliders and every piece), built once the pieces are made. Both have had two seconds after the
/// break to fall.
/// </summary>
[MemoryDiagnoser]
public class BreakingLevelFrameBenchmarks
{
    private const string Level = "levels/breaking3.json";
    private readonly PointerSample aiming = new(new Vector2(420, 300), false, false);
    private JitterOnlyWorld jitter = null!;
    private BenchLevel level = null!;

    /// <summary>Pieces alive in the measured frames (at least 40 is the point of the benchmark).</summary>
    public int LivePieces { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load(Level);
        for (var i = 0; i < 240; i++)
        {
            level.Loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        }

        var breakage = level.Scene.Find("breakage")!.GetComponent<Breakage>()!;
        breakage.PieceSeconds = float.MaxValue;
        foreach (var block in level.Scene.Objects.Where(o => o.GetComponent<Material>() is { Kind: MaterialKind.Wood }).ToList())
        {
            breakage.BreakNextFrame(block);
        }

        level.Loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        LivePieces = breakage.LivePieces;
        if (LivePieces < 40)
        {
            throw new InvalidOperationException($"only {LivePieces} pieces live; the benchmark needs at least 40");
        }

        jitter = JitterOnlyWorld.FromScene(level.Scene);
        level.SettleAndAim(jitter, new Vector2(300, 400), aiming, settleFrames: 120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        level.Dispose();
        jitter.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step of the broken tower's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "headless breaking level frame, 48 pieces live, aiming")]
    public void LevelFrame() => level.Loop.RunFrame(aiming);
}
