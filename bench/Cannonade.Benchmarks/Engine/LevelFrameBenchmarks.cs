namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Benchmarks.Analytics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// One whole headless frame of the shipped level while the player aims (graphs, ads tick, cannon
/// preview, physics, wired as a game session wires them, without the trace), beside a Jitter2 step
/// of the same bodies alone. Both have had four seconds to settle, so the crates rest.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private static readonly Vector2 ScreenSize = new(1280, 720);
    private readonly PointerSample aiming = new(new Vector2(420, 180), false, false);
    private JitterOnlyWorld jitter = null!;
    private Scene scene = null!;
    private GameLoop loop = null!;
    private AdNetworkClient ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetupJitter();
        SetupLevel();
        for (var i = 0; i < 240; i++)
        {
            jitter.Step();
            loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        }

        loop.RunFrame(new PointerSample(new Vector2(300, 250), WentDown: true, WentUp: false));
        for (var i = 0; i < 10; i++)
        {
            loop.RunFrame(aiming);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        ads.Dispose();
        jitter.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step of the level's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "headless level frame, aiming")]
    public void LevelFrame() => loop.RunFrame(aiming);

    /// <summary>The bodies of content/scenes/level.json: ground, wall, three crates and the target with its trigger.</summary>
    private void SetupJitter()
    {
        jitter = new JitterOnlyWorld();
        jitter.AddStaticBox(new JVector(0, -1, 1), new JVector(40, 2, 2), friction: 0.8f, restitution: 0.2f);
        jitter.AddStaticBox(new JVector(0.5f, 1.5f, 1), new JVector(0.6f, 3, 1));
        foreach (var x in new[] { 4f, 5.05f })
        {
            jitter.AddDynamic(new JVector(x, 0.5f, 1), 0.6f, lockToPlane: true, 0.6f, 0.05f, new BoxShape(1, 1, 1));
        }

        jitter.AddDynamic(new JVector(4.5f, 1.5f, 1), 0.6f, lockToPlane: true, 0.6f, 0.05f, new BoxShape(1, 1, 1));
        jitter.AddDynamic(new JVector(4.5f, 2.6f, 1), 0.3f, lockToPlane: true, 0.6f, 0.05f, new BoxShape(0.5f, 1.2f, 1), jitter.Trigger(new BoxShape(1.1f, 1.8f, 1)));
    }

    private void SetupLevel()
    {
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        var clock = scene.Clock;
        var analytics = new AnalyticsService(new AnalyticsSettings(), new DiscardingAnalyticsSink(), () => clock.Time);
        analytics.Initialize();
        ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var units = GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, NullLogger.Instance);
        var graphs = new GraphRuntime(units);
        var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
        graphs.RegisterComponents(registry);
        GameComponents.RegisterAds(registry, ads, graphs);
        var loader = new SceneLoader(registry);
        scene.MainCamera.ScreenSize = ScreenSize;
        scene.Load(loader.Load(RepositoryContent.Scene("level.json")));
        loop = new GameLoop(scene, loader);
        loop.AddPlatformTick(ads.Advance);
    }
}
