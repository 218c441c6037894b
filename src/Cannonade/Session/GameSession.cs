namespace Cannonade.Session;

using System.Numerics;
using Cannonade.AdClient;
using Cannonade.Analytics;
using Cannonade.Analytics.Sinks;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Cannonade.Tracing;
using Microsoft.Extensions.Logging;

/// <summary>
/// Everything one run of the game needs, wired once at start-up: the log, the analytics service,
/// the ad client, the graph runtime, the component registry, the scene and its loop. The window
/// and the headless runner both drive a session through the <see cref="FrameDriver"/>.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly ILoggerFactory loggerFactory;
    private readonly IAnalyticsSink analyticsSink;
    private bool disposed;

    private GameSession(ILoggerFactory loggerFactory, IAnalyticsSink analyticsSink, AdNetworkClient ads, Scene scene, GameLoop loop, TraceEvents events)
    {
        this.loggerFactory = loggerFactory;
        this.analyticsSink = analyticsSink;
        Ads = ads;
        Scene = scene;
        Loop = loop;
        Events = events;
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    /// <summary>The ad client: the window draws its banners and full-screen ads.</summary>
    public AdNetworkClient Ads { get; }

    /// <summary>The events of the frame being run, for the trace.</summary>
    public TraceEvents Events { get; }

    /// <summary>
    /// Builds a session on the scene at <paramref name="scenePath"/> with a virtual screen of
    /// <paramref name="screenSize"/>. Analytics go to the JSON Lines file <paramref name="analyticsFile"/>,
    /// written through at the end of every frame (<see cref="SaveAnalytics"/>); when it is null, or
    /// cannot be written (one warning in the log), they stay in memory. Any thread may build the
    /// session (the window builds it on a worker while it opens): nothing in it is bound to the thread
    /// that built it. Once built it is used by one thread at a time, the one that runs its frames,
    /// after a join (a task's result) that publishes everything it made.
    /// </summary>
    public static GameSession Start(string scenePath, Vector2 screenSize, bool logToConsole, SimulatedNetworkSettings? adSettings = null, string? analyticsFile = null)
    {
        var events = new TraceEvents();
        var loggerFactory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddProvider(new TraceLoggerProvider(events));
            if (logToConsole)
            {
                builder.AddSimpleConsole(options => options.SingleLine = true);
            }
        });

        IAnalyticsSink? sink = null;
        AdNetworkClient? ads = null;
        Scene? scene = null;
        try
        {
            var log = loggerFactory.CreateLogger("Cannonade");
            scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), log);
            var clock = scene.Clock;
            sink = analyticsFile is null ? new InMemoryAnalyticsSink() : new FileOrMemorySink(analyticsFile, message => log.LogWarning(message));
            var analytics = new AnalyticsService(new AnalyticsSettings(), sink, () => clock.Time);
            analytics.CustomEventCalled += call => events.Add(new AnalyticsTrace(
                call.Name,
                call.Parameters is null ? null : [.. call.Parameters],
                call.Result.ToString()));
            analytics.Initialize();

            ads = new AdNetworkClient(adSettings ?? new SimulatedNetworkSettings());
            ads.Activity += (_, activity) => events.Add(new AdTrace(activity.What, activity.FormatName, activity.AdUnitId));

            var units = GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), analytics, log);
            var graphs = new GraphRuntime(units, new GraphTraceObserver(events));
            var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
            graphs.RegisterComponents(registry);
            GameComponents.RegisterAds(registry, ads, graphs);

            var loader = new SceneLoader(registry);
            var definition = loader.Load(scenePath);
            scene.MainCamera.ScreenSize = screenSize;
            scene.Load(definition);
            var loop = new GameLoop(scene, loader);
            loop.AddPlatformTick(ads.Advance);
            return new GameSession(loggerFactory, sink, ads, scene, loop, events);
        }
        catch
        {
            scene?.Dispose();
            ads?.Dispose();
            (sink as IDisposable)?.Dispose();
            loggerFactory.Dispose();
            throw;
        }
    }

    /// <summary>Carries out a scripted ad action ("close" or "watch") on the full-screen ad, if one shows.</summary>
    public void ActOnAd(string action)
    {
        switch (action)
        {
            case "close":
                Ads.Presented?.Close();
                break;
            case "watch":
                Ads.Presented?.WatchToEnd();
                break;
        }
    }

    /// <summary>
    /// Hands the analytics written since the last call to the operating system, so that a killed
    /// process keeps them. The frame driver calls it at the end of every frame; cheap when nothing
    /// was sent.
    /// </summary>
    public void SaveAnalytics() => (analyticsSink as FileOrMemorySink)?.WriteThrough();

    /// <summary>Ends the session: the scene, the ad client, then the analytics (saved and closed). Safe to call more than once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scene.Dispose();
        Ads.Dispose();
        (analyticsSink as IDisposable)?.Dispose();
        loggerFactory.Dispose();
    }
}
