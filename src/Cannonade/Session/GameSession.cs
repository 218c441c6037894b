namespace Cannonade.Session;

using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Cannonade.AdClient;
using Cannonade.CommandLine;
using Cannonade.Analytics;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;
using Cannonade.Analytics.Uploading;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Feedback;
using Cannonade.Game;
using Cannonade.Game.Destruction;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Cannonade.Persistence;
using Cannonade.Studio.Watching;
using Cannonade.Tracing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// Everything one run of the game needs, wired once at start-up: the log, the analytics service,
/// the ad client, the graph runtime, the component registry, the scene and its loop. The window
/// and the headless runner both drive a session through the <see cref="FrameDriver"/>.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly ILoggerFactory loggerFactory;
    private readonly IAnalyticsSink analyticsSink;
    private readonly AnalyticsService analytics;
    private readonly SceneLoader loader;
    private OutboxUploader? uploader;
    private bool disposed;

    private GameSession(ILoggerFactory loggerFactory, LoadWarnings warnings, IAnalyticsSink analyticsSink, AnalyticsService analytics, SavedDataStore savedData, AdNetworkClient ads, GraphRuntime graphs, Scene scene, SceneLoader loader, GameLoop loop, TraceEvents events, bool feedback)
    {
        Warnings = warnings;
        this.loader = loader;
        Feedback = feedback ? new FeedbackDirector(events, () => savedData.Data.Settings.Sound, () => savedData.Data.Settings.Music) : null;
        Graphs = graphs;
        this.loggerFactory = loggerFactory;
        this.analyticsSink = analyticsSink;
        this.analytics = analytics;
        SavedData = savedData;
        Ads = ads;
        Scene = scene;
        Loop = loop;
        Events = events;
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    /// <summary>The ad client: the window draws its banners and full-screen ads.</summary>
    public AdNetworkClient Ads { get; }

    /// <summary>The graph runtime: raises custom events on scene objects.</summary>
    public GraphRuntime Graphs { get; }

    /// <summary>The events of the frame being run, for the trace.</summary>
    public TraceEvents Events { get; }

    /// <summary>Sound and effects made from the simulation's events, or null when the run has them off (<c>--no-feedback</c>).</summary>
    public FeedbackDirector? Feedback { get; }

    /// <summary>The player's progress and settings: in the data folder's saved-data.json, or in memory without a data folder.</summary>
    public SavedDataStore SavedData { get; }

    /// <summary>Whether the analytics file is being sent to a collector now (never without <c>--collector</c>).</summary>
    public bool IsUploading => uploader is { IsEnabled: true };

    /// <summary>The warnings and errors logged so far, for the window's warnings console.</summary>
    public LoadWarnings Warnings { get; }

    /// <summary>The hot reload of the scene's files, or null unless <see cref="WatchContent"/> turned it on (<c>--watch</c>).</summary>
    public SceneReload? Reload { get; private set; }

    /// <summary>
    /// Turns on hot reload: from the next frame on, a change to a file the running scene was loaded
    /// from reloads it (see <see cref="SceneReload"/>). <paramref name="time"/> paces the file polls;
    /// it is wall-clock time on the host's side, never the game's clock. Call once, before the frames.
    /// </summary>
    public void WatchContent(TimeProvider time) => Reload ??= new SceneReload(Scene, loader, new FilePoll(time), (scene, files, error) => Events.Add(new ReloadTrace(scene, files, error)));

    /// <summary>The component types scene files may name, with their fields and ranges (the level editor's inspector reads them).</summary>
    public ComponentRegistry Components => loader.Registry;

    /// <summary>
    /// Replaces the running scene with one read from <paramref name="text"/> as if it were the file
    /// <paramref name="path"/> (the level editor's unsaved document); persistent objects stay, as on
    /// any scene change. Throws <see cref="SceneLoadException"/> when the text does not load, leaving the scene as it was.
    /// </summary>
    public void LoadSceneText(string path, string text) => Scene.Load(loader.Parse(text, path, survivors: Scene.FindPersistent));

    /// <summary>
    /// Builds a session on the scene at <paramref name="scenePath"/> with a virtual screen of
    /// <paramref name="screenSize"/>. Analytics go to analytics.jsonl in <paramref name="dataDirectory"/>,
    /// written through at the end of every frame (<see cref="SaveAnalytics"/>), and the player's
    /// progress and settings to saved-data.json there. Without a data folder both stay in memory and
    /// the run leaves nothing behind; a folder that cannot be written gives one warning each and the
    /// run goes on in memory. With <paramref name="feedback"/> off no sound or effect is started and
    /// none reaches the trace.
    /// The ad client starts with the saved ads-consent answer; without one it holds its loads for the
    /// menu's question when <paramref name="playerCanBeAsked"/> (a window), and otherwise (headless)
    /// loads as non-personalised without saving that.
    /// Any thread may build the session (the window builds it on a worker while it opens): nothing in
    /// it is bound to the thread that built it. Once built it is used by one thread at a time, the one
    /// that runs its frames, after a join (a task's result) that publishes everything it made.
    /// </summary>
    public static GameSession Start(string scenePath, Vector2 screenSize, bool logToConsole, SimulatedNetworkSettings? adSettings = null, string? dataDirectory = null, bool playerCanBeAsked = false, bool feedback = true, UploadSettings? upload = null)
    {
        var events = new TraceEvents();
        var warnings = new LoadWarnings();
        // Built from its providers, not through a service container: the container and the console
        // package's queue thread cost the window start-up time and memory for three fixed providers.
        ILoggerProvider[] providers = logToConsole
            ? [warnings, new TraceLoggerProvider(events), new ConsoleLogProvider()]
            : [warnings, new TraceLoggerProvider(events)];
        var loggerFactory = new LoggerFactory(providers, new LoggerFilterOptions { MinLevel = LogLevel.Information });

        IAnalyticsSink? sink = null;
        AnalyticsService? analytics = null;
        AdNetworkClient? ads = null;
        Scene? scene = null;
        try
        {
            var log = loggerFactory.CreateLogger("Cannonade");
            scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), log);
            var clock = scene.Clock;
            var savedData = new SavedDataStore(dataDirectory is null ? new InMemorySavedData() : SavedDataFile.InFolder(dataDirectory), log);
            sink = dataDirectory is null ? new InMemoryAnalyticsSink() : OpenAnalyticsFile(Path.Combine(dataDirectory, "analytics.jsonl"), log, compact: upload is not null);
            // The wall clock and the ids reach the analytics file only, never the scene or the trace.
            var run = new AnalyticsRun(TimeProvider.System, Guid.NewGuid, savedData, GameVersion(), RuntimeInformation.RuntimeIdentifier);
            analytics = new AnalyticsService(new AnalyticsSettings { Enabled = AnalyticsChoices.Allowed(savedData.Data.Settings, awaitAnswer: playerCanBeAsked) }, sink, () => clock.Time, run);
            analytics.CustomEventCalled += call => events.Add(new AnalyticsTrace(
                call.Name,
                call.Parameters is null ? null : [.. call.Parameters],
                call.Result.ToString()));
            analytics.Initialize();
            AnalyticsChoices.Connect(savedData, analytics, awaitAnswer: playerCanBeAsked);
            analytics.BeginSession();

            ads = new AdNetworkClient(adSettings ?? new SimulatedNetworkSettings(), AdsConsentChoice.Starting(savedData.Data.Settings, playerCanBeAsked));
            var recorded = analytics;
            ads.Activity += (_, activity) =>
            {
                events.Add(new AdTrace(activity.What, activity.FormatName, activity.AdUnitId));
                // The dashboard counts full-screen ads per session; the game calls "show" on its main thread.
                if (activity.What == "show")
                {
                    recorded.RecordHostEvent(AnalyticsService.AdShownName, new Dictionary<string, object?> { [AnalyticsService.AdFormatParameter] = activity.FormatName });
                }
            };

            var units = GameComponents.CreateUnits(analytics, log, savedData, ads);
            var graphs = new GraphRuntime(units, new GraphTraceObserver(events));
            var registry = GameComponents.RegisterDestruction(FeedbackSettings.Register(GameComponents.CreateRegistry(graphs, ads, savedData)), graphs, Materials());
            // The window's pause (Esc, focus loss) raises it from outside the scene.
            graphs.EventNames.DeclareHostRaised(GameEvents.Pause);

            var loader = new SceneLoader(registry);
            var definition = loader.Load(scenePath);
            scene.MainCamera.ScreenSize = screenSize;
            scene.Load(definition);
            var loop = new GameLoop(scene, loader);
            loop.AddPlatformTick(ads.Advance);
            var session = new GameSession(loggerFactory, warnings, sink, analytics, savedData, ads, graphs, scene, loader, loop, events, feedback);
            if (upload is not null && sink is FileOrMemorySink { FilePath: { } outbox } fileSink)
            {
                session.uploader = StartUploads(outbox, upload, fileSink, savedData, logToConsole, playerCanBeAsked);
            }

            return session;
        }
        catch
        {
            analytics?.EndSession();
            scene?.Dispose();
            ads?.Dispose();
            (sink as IDisposable)?.Dispose();
            loggerFactory.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts sending the analytics file to the collector from a background task. Its warnings go to
    /// the console only: they follow the network, and the trace must not. It sends only what the
    /// player allowed: with <paramref name="awaitAnswer"/> nothing goes before the first-start
    /// question is answered, and the answer or the Settings switch starts or stops it.
    /// </summary>
    private static OutboxUploader StartUploads(string outbox, UploadSettings upload, FileOrMemorySink sink, SavedDataStore savedData, bool logToConsole, bool awaitAnswer)
    {
        var uploader = new OutboxUploader(
            outbox,
            upload,
            new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) },
            message =>
            {
                if (logToConsole)
                {
                    Console.Error.WriteLine($"warning: {message}");
                }
            },
            new Random(),
            AnalyticsChoices.Allowed(savedData.Data.Settings, awaitAnswer));
        // AnalyticsChoices turns the service off first, so its session_end is in the file before the cut.
        savedData.SettingChanged += (name, _) =>
        {
            if (name is GameSettings.AnalyticsName or GameSettings.AdsConsentAnsweredName)
            {
                sink.WriteThrough();
                uploader.SetEnabled(AnalyticsChoices.Allowed(savedData.Data.Settings, awaitAnswer), sink.Truncate);
            }
        };
        uploader.Start();
        return uploader;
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
    /// The analytics file's sink; a FIFO, link or folder in its place is moved aside first (opening a
    /// FIFO would wait for a reader for good), and when that fails the events stay in memory. With
    /// <paramref name="compact"/> (uploads on) its acknowledged front is cut first.
    /// </summary>
    private static IAnalyticsSink OpenAnalyticsFile(string path, ILogger log, bool compact)
    {
        if (DataFolderFile.SetAsideUnlessRegular(path, out var usable) is { } note)
        {
            log.LogWarning(usable ? $"analytics file: {note}" : $"analytics stay in memory for this run: {note}");
        }

        if (usable && compact)
        {
            // What the collector has already is cut from the outbox's front before it opens.
            OutboxCompaction.Compact(path);
        }

        return usable ? new FileOrMemorySink(path, message => log.LogWarning(message)) : new InMemoryAnalyticsSink();
    }

    /// <summary>
    /// Hands the analytics written since the last call to the operating system, so that a killed
    /// process keeps them. The frame driver calls it at the end of every frame; cheap when nothing
    /// was sent.
    /// </summary>
    public void SaveAnalytics() => (analyticsSink as FileOrMemorySink)?.WriteThrough();

    /// <summary>Ends the session: the scene, the ad client, then the analytics (session_end, saved and closed). Safe to call more than once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scene.Dispose();
        Ads.Dispose();
        analytics.EndSession();
        (analyticsSink as IDisposable)?.Dispose();
        if (uploader is not null)
        {
            // A moment for the last records (session_end) to reach the collector; what is left goes next run.
            uploader.WaitUntilSent(TimeSpan.FromSeconds(3));
            uploader.Dispose();
        }

        loggerFactory.Dispose();
    }

    /// <summary>The catalogue of every unit graph files may name, as <c>--units</c> prints it; builds no scene.</summary>
    public static string UnitCatalogue()
    {
        using var ads = new AdNetworkClient(new SimulatedNetworkSettings());
        return UnitCatalogueListing.Write(GameComponents.CreateListingUnits(ads));
    }

    /// <summary>The game's materials file, in the content folder whichever scene runs.</summary>
    /// <exception cref="SceneLoadException">The file is missing or not a valid materials file.</exception>
    internal static MaterialTable Materials() =>
        MaterialTable.Load(Path.Combine(CommandLine.ContentFolder.Find(AppContext.BaseDirectory), MaterialTable.FileName));

    /// <summary>The version the build stamped on the host ("1.0.0+commit"), for the analytics records.</summary>
    private static string GameVersion() =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } version
            ? version
            : "unknown";
}
