namespace Cannonade.Benchmarks.Session;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Benchmarks.Engine;
using Cannonade.Engine.Input;
using Cannonade.Game.Levels;
using Cannonade.Session;

/// <summary>
/// The frame a player gets, on every level the game ships: a game session as the game starts it
/// (graphs with the trace observer, feedback, analytics written through to a data folder, ads),
/// driven by the same <see cref="FrameDriver"/> frame the window runs, with no trace file, as a
/// player has none. Beside it, a Jitter2 step of the level's bodies alone. Both have settled for
/// four seconds, then the player presses and aims for ten frames, so the preview is drawn.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SessionFrameBenchmarks
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly BenchHost host = new();
    private string dataFolder = null!;
    private GameSession session = null!;
    private FrameDriver driver = null!;
    private JitterOnlyWorld jitter = null!;
    private long frame;

    /// <summary>
    /// The level files the game ships, in play order, as its level catalogue lists them; only those
    /// named in CANNONADE_BENCH_LEVELS (space-separated) when it is set, so that runs of two builds
    /// can take turns level by level on a loaded machine.
    /// </summary>
    public static IEnumerable<string> Levels()
    {
        var only = Environment.GetEnvironmentVariable("CANNONADE_BENCH_LEVELS")?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return LevelCatalogue.Read(RepositoryContent.Scene("levels/" + LevelCatalogue.FileName)).Levels
            .Select(level => level.File).Where(file => only is null || only.Contains(file));
    }

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "level01.json";

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Directory.CreateTempSubdirectory("cannonade-bench-").FullName;
        session = GameSession.Start(RepositoryContent.Scene("levels/" + Level), Screen, logToConsole: false, dataDirectory: dataFolder);
        driver = new FrameDriver(session, trace: null);
        jitter = JitterOnlyWorld.FromScene(session.Scene);
        for (var i = 0; i < 240; i++)
        {
            jitter.Step();
            SessionFrame();
        }

        host.Pointer = new PointerSample(new Vector2(400, 300), WentDown: true, WentUp: false);
        SessionFrame();
        host.Pointer = new PointerSample(new Vector2(420, 300), false, false);
        for (var i = 0; i < 10; i++)
        {
            SessionFrame();
        }

        // Side by side, so a difference in what each world steps shows in the log.
        var bodies = session.Scene.Objects.Select(o => o.PhysicsBody).OfType<Jitter2.Dynamics.RigidBody>().ToList();
        Console.WriteLine($"// {Level}: session {bodies.Count} bodies, {bodies.Count(b => b.IsActive && b.MotionType != Jitter2.Dynamics.MotionType.Static)} awake; " +
            $"Jitter2 alone {jitter.World.RigidBodies.Count - 1} bodies, {jitter.World.RigidBodies.Active.Length} awake");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        jitter.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step of the level's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "session frame, aiming")]
    public void SessionFrame() => driver.RunFrame(host, frame++);
}
