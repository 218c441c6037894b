namespace Cannonade.Game.Tests.Content;

using System.Numerics;
using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Analytics.Sinks;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Destruction;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// Every component type and graph unit the game registers, wired as the game wires them, over a
/// headless scene with a 1280x720 virtual screen. Load a scene file or text, then run frames.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly AdNetworkClient ads = new(new SimulatedNetworkSettings());
    private GameLoop? loop;

    public GameWorld()
    {
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        Scene.MainCamera.ScreenSize = new Vector2(1280, 720);
        var clock = Scene.Clock;
        var analytics = new AnalyticsService(new AnalyticsSettings(), new InMemoryAnalyticsSink(), () => clock.Time);
        analytics.Initialize();
        var units = GameComponents.RegisterProgressUnits(GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, NullLogger.Instance), SavedData);
        GameComponents.RegisterConsentUnits(units, new AdsConsentChoice(SavedData, ads));
        var graphs = new GraphRuntime(units);
        Registry = GameComponents.CreateRegistry(graphs, ads, SavedData);
        Materials = MaterialTable.Load(Path.Combine(ScenesFolder, "..", MaterialTable.FileName));
        GameComponents.RegisterDestruction(Registry, graphs, Materials);
        Loader = new SceneLoader(Registry);
    }

    /// <summary>The shipped scenes folder, found from the test's output folder up to the repository root.</summary>
    public static string ScenesFolder
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Cannonade.slnx")))
                {
                    return Path.Combine(folder.FullName, "content", "scenes");
                }
            }

            throw new DirectoryNotFoundException("No Cannonade.slnx above " + AppContext.BaseDirectory);
        }
    }

    public ComponentRegistry Registry { get; }

    /// <summary>The shipped materials file.</summary>
    public MaterialTable Materials { get; }

    /// <summary>Saved progress and settings, in memory.</summary>
    public SavedDataStore SavedData { get; } = new(new InMemorySavedData(), NullLogger.Instance);

    public SceneLoader Loader { get; }

    public Scene Scene { get; }

    public GameLoop Loop => loop ?? throw new InvalidOperationException("Load a scene first.");

    /// <summary>The templates of the scene loaded last.</summary>
    public IReadOnlyList<SceneObject> Templates { get; private set; } = [];

    public void Load(SceneDefinition definition)
    {
        Templates = definition.Templates;
        Scene.Load(definition);
        loop = new GameLoop(Scene, Loader);
        loop.AddPlatformTick(ads.Advance);
    }

    /// <summary>Runs a frame with the pointer at screen (x, y).</summary>
    public void Frame(float x, float y, bool down = false, bool up = false) =>
        Loop.RunFrame(new PointerSample(new Vector2(x, y), down, up));

    public void Dispose()
    {
        Scene.Dispose();
        ads.Dispose();
    }
}
