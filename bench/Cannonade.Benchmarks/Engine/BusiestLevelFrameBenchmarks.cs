namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Benchmarks.Analytics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging.Abstractions;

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
    private static readonly Vector2 ScreenSize = new(1280, 720);
    private readonly PointerSample aiming = new(new Vector2(420, 300), false, false);
    private JitterOnlyWorld jitter = null!;
    private Scene scene = null!;
    private GameLoop loop = null!;
    private AdNetworkClient ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetupLevel();
        SetupJitter();
        for (var i = 0; i < 240; i++)
        {
            jitter.Step();
            loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        }

        loop.RunFrame(new PointerSample(new Vector2(300, 400), WentDown: true, WentUp: false));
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

    [Benchmark(Baseline = true, Description = "Jitter2 step of the busiest level's bodies")]
    public void JitterStep() => jitter.Step();

    [Benchmark(Description = "headless busiest level frame, aiming")]
    public void LevelFrame() => loop.RunFrame(aiming);

    private void SetupLevel()
    {
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        var clock = scene.Clock;
        var analytics = new AnalyticsService(new AnalyticsSettings(), new DiscardingAnalyticsSink(), () => clock.Time);
        analytics.Initialize();
        ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var savedData = new SavedDataStore(new InMemorySavedData(), NullLogger.Instance);
        var units = GameComponents.RegisterProgressUnits(GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, NullLogger.Instance), savedData);
        var graphs = new GraphRuntime(units);
        var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
        graphs.RegisterComponents(registry);
        GameComponents.RegisterAds(registry, ads, graphs);
        GameComponents.RegisterLevels(registry, graphs);
        var loader = new SceneLoader(registry);
        scene.MainCamera.ScreenSize = ScreenSize;
        scene.Load(loader.Load(RepositoryContent.Scene(Level)));
        loop = new GameLoop(scene, loader);
        loop.AddPlatformTick(ads.Advance);
    }

    /// <summary>Every collider of the level's live objects as a Jitter2 body: static without a rigid body, dynamic with one.</summary>
    private void SetupJitter()
    {
        jitter = new JitterOnlyWorld();
        foreach (var sceneObject in scene.Objects)
        {
            var shapes = new List<RigidBodyShape>();
            Collider? material = null;
            foreach (var component in sceneObject.Components)
            {
                RigidBodyShape? shape = component switch
                {
                    BoxCollider box => new BoxShape(box.Size.X, box.Size.Y, box.Size.Z),
                    SphereCollider sphere => new SphereShape(sphere.Radius),
                    _ => null,
                };
                if (shape is null)
                {
                    continue;
                }

                var collider = (Collider)component;
                shapes.Add(collider.IsTrigger ? jitter.Trigger(shape) : shape);
                material ??= collider.IsTrigger ? null : collider;
            }

            if (shapes.Count == 0)
            {
                continue;
            }

            var position = new JVector(sceneObject.Position.X, sceneObject.Position.Y, sceneObject.Position.Z);
            var body = sceneObject.GetComponent<RigidBody>();
            var friction = material?.Friction ?? 0.4f;
            var restitution = material?.Restitution ?? 0.3f;
            if (body is null)
            {
                jitter.AddStatic(position, friction, restitution, [.. shapes]);
            }
            else
            {
                jitter.AddDynamic(position, body.Mass, body.LockToPlane, friction, restitution, [.. shapes]);
            }
        }
    }
}
