namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;

/// <summary>
/// One whole headless frame of the shipped level while the player aims (graphs, ads tick, cannon
/// preview, physics, wired as a game session wires them, without the trace), beside a Jitter2 step
/// of the same bodies alone. Both have had four seconds to settle, so the crates rest.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private readonly PointerSample aiming = new(new Vector2(420, 180), false, false);
    private JitterOnlyWorld jitter = null!;
    private BenchLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load("level.json");
        jitter = JitterOnlyWorld.FromScene(level.Scene);
        level.SettleAndAim(jitter, new Vector2(300, 250), aiming);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        level.Dispose();
        jitter.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step of the level's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "headless level frame, aiming")]
    public void LevelFrame() => level.Loop.RunFrame(aiming);
}
