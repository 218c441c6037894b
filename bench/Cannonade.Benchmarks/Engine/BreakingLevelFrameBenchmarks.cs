namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Cannonade.Engine.Input;
using Cannonade.Engine.Physics;
using SceneRigidBody = Cannonade.Engine.Physics.RigidBody;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Destruction;
using Jitter2.LinearMath;

/// <summary>
/// Whole headless frames of the busiest breaking level (the timber tower) in the first frames of
/// its collapse: the tower stands settled, every wood block breaks at once into as many pieces as
/// the cap lets live (48), and the measured frames are the next <see cref="Frames"/>, while the
/// pieces fly apart and fall onto each other and the ground. Each iteration replays to that moment
/// on a freshly loaded level, outside the measured time. Beside it, a Jitter2 step of the same
/// bodies alone (the level's colliders and every piece, with the pieces' velocities), built at the
/// same moment. The first frame after the break also starts the break's events, so it is included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 60, invocationCount: 1)]
public class BreakingLevelFrameBenchmarks
{
    /// <summary>The frames of the collapse each invocation runs: a quarter of a second.</summary>
    public const int Frames = 15;

    private const string Level = "levels/quarry07.json";
    private readonly PointerSample idle = new(new Vector2(640, 360), false, false);
    private JitterOnlyWorld? jitter;
    private BenchLevel? level;

    /// <summary>Pieces alive as the measured frames start (at least 40 is the point of the benchmark).</summary>
    public int LivePieces { get; private set; }

    [GlobalSetup]
    public void PlayOneCollapse()
    {
        level = BenchLevel.Load(Level);
        BreakTheTower();
        LevelFrames();
    }

    [IterationSetup(Target = nameof(LevelFrames))]
    public void BreakTheTower()
    {
        jitter?.Dispose();
        jitter = null;
        // A Retry, as the level's rules ask for it.
        level!.Scene.RequestLoad(Path.GetFileName(level.Scene.Path!));
        level.Loop.RunFrame(idle);
        for (var i = 0; i < 120; i++)
        {
            level.Loop.RunFrame(idle);
        }

        var breakage = level.Scene.Find("breakage")!.GetComponent<Breakage>()!;
        foreach (var block in level.Scene.Objects.Where(o => o.GetComponent<Material>() is { Kind: MaterialKind.Wood }).ToList())
        {
            breakage.BreakNextFrame(block);
        }

        // The frame that breaks them: the pieces exist from here on.
        level.Loop.RunFrame(idle);
        LivePieces = breakage.LivePieces;
        if (LivePieces < 40)
        {
            throw new InvalidOperationException($"only {LivePieces} pieces live; the benchmark needs at least 40");
        }
    }

    [IterationSetup(Target = nameof(JitterSteps))]
    public void BreakTheTowerForJitter()
    {
        BreakTheTower();
        jitter = JitterOnlyWorld.FromScene(level!.Scene);
        CopyVelocities(level.Scene, jitter);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        level?.Dispose();
        jitter?.Dispose();
        level = null;
        jitter = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames, Description = "Jitter2 step of the collapsing tower's bodies")]
    public void JitterSteps()
    {
        for (var i = 0; i < Frames; i++)
        {
            jitter!.Step();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "headless frame of the timber tower's collapse, 48 pieces live")]
    public void LevelFrames()
    {
        for (var i = 0; i < Frames; i++)
        {
            level!.Loop.RunFrame(idle);
        }
    }

    // The Jitter2-only bodies were made in the scene's order, a dynamic one for each object with colliders and a rigid body.
    private static void CopyVelocities(Scene scene, JitterOnlyWorld jitter)
    {
        var moving = scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<SceneRigidBody>() is not null && o.GetComponent<Collider>() is not null).Select(o => o.GetComponent<SceneRigidBody>()!).ToList();
        var bodies = jitter.World.RigidBodies.Where(b => b.MotionType == Jitter2.Dynamics.MotionType.Dynamic).ToList();
        for (var i = 0; i < Math.Min(moving.Count, bodies.Count); i++)
        {
            var velocity = moving[i].Velocity;
            bodies[i].Velocity = new JVector(velocity.X, velocity.Y, velocity.Z);
        }
    }
}
