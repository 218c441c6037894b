namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Benchmarks.Analytics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Destruction;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// A shipped scene wired as a game session wires it (graphs, ads, analytics into a discarding sink,
/// saved data in memory, a 1280x720 screen), without the trace: what a level-frame benchmark runs.
/// </summary>
internal sealed class BenchLevel : IDisposable
{
    private readonly AdNetworkClient ads;

    private BenchLevel(Scene scene, GameLoop loop, AdNetworkClient ads)
    {
        Scene = scene;
        Loop = loop;
        this.ads = ads;
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    /// <summary>Loads content/scenes/<paramref name="relativePath"/> from the repository.</summary>
    public static BenchLevel Load(string relativePath)
    {
        var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        var clock = scene.Clock;
        var analytics = new AnalyticsService(new AnalyticsSettings(), new DiscardingAnalyticsSink(), () => clock.Time);
        analytics.Initialize();
        var ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var savedData = new SavedDataStore(new InMemorySavedData(), NullLogger.Instance);
        var units = GameComponents.RegisterProgressUnits(GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, NullLogger.Instance), savedData);
        var graphs = new GraphRuntime(units);
        var registry = GameComponents.RegisterDestruction(GameComponents.CreateRegistry(graphs, ads, savedData), graphs, MaterialTable.Load(Path.Combine(RepositoryContent.Scene("levels/menu.json"), "..", "..", "..", MaterialTable.FileName)));
        var loader = new SceneLoader(registry);
        scene.MainCamera.ScreenSize = new Vector2(1280, 720);
        scene.Load(loader.Load(RepositoryContent.Scene(relativePath)));
        var loop = new GameLoop(scene, loader);
        loop.AddPlatformTick(ads.Advance);
        return new BenchLevel(scene, loop, ads);
    }

    /// <summary>
    /// Lets the level and <paramref name="jitter"/> settle for <paramref name="settleFrames"/> frames side by side (four seconds unless told), then presses
    /// at <paramref name="pressAt"/> and aims for ten frames with <paramref name="aiming"/>: the steady
    /// state both frame benchmarks measure.
    /// </summary>
    public void SettleAndAim(JitterOnlyWorld jitter, Vector2 pressAt, PointerSample aiming, int settleFrames = 240)
    {
        for (var i = 0; i < settleFrames; i++)
        {
            jitter.Step();
            Loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        }

        Loop.RunFrame(new PointerSample(pressAt, WentDown: true, WentUp: false));
        for (var i = 0; i < 10; i++)
        {
            Loop.RunFrame(aiming);
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        ads.Dispose();
    }
}
