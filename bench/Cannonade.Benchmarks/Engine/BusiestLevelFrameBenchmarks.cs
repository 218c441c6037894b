namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;

/// <summary>
/// One whole headless frame of the level with the most bodies while the player aims (rules graph,
/// HUD, buttons, ads tick, cannon preview, physics), beside a Jitter2 step of the same bodies alone.
/// The Jitter2 world is built from the loaded scene's own colliders and bodies, so the anchor follows
/// the level as it is edited. Both have had four seconds to settle.
/// </summary>
[MemoryDiagnoser]
public class BusiestLevelFrameBenchmarks
{
    private const string Level = "levels/level06.json";
    private readonly PointerSample aiming = new(new Vector2(420, 300), false, false);
    private JitterOnlyWorld jitter = null!;
    private BenchLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load(Level);
        jitter = JitterOnlyWorld.FromScene(level.Scene);
        level.SettleAndAim(jitter, new Vector2(300, 400), aiming);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        level.Dispose();
        jitter.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step of the busiest level's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "headless busiest level frame, aiming")]
    public void LevelFrame() => level.Loop.RunFrame(aiming);
}
