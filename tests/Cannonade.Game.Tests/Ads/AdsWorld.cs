namespace Cannonade.Game.Tests.Ads;

using System.Text.Json;
using Cannonade.AdClient;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Ads;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// A headless scene with one object, "ads", carrying the ad bridge and a graph with a recording
/// listener per given name, plus listeners "Call X" that invoke the bridge's operation X. The ad
/// client is advanced by the loop's platform tick; the constructor runs the first frame, so the
/// bridge has started.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const string Finished = "On Rewarded Ad Finished";
    public const string Failed = "On Rewarded Ad Failed";
    public const string Skipped = "On Rewarded Ad Skipped";
    public const string CallPrefix = "Call ";

    public static readonly string[] Operations =
    [
        nameof(AdsForGraphs.RequestInterstitial),
        nameof(AdsForGraphs.ShowInterstitial),
        nameof(AdsForGraphs.RequestReviveRewarded),
        nameof(AdsForGraphs.ShowReviveRewarded),
    ];

    private readonly GameLoop loop;

    public AdsWorld(SimulatedNetworkSettings? settings = null, string bridgeFields = "{}", params string[] listeners)
        : this(settings, null, bridgeFields, listeners)
    {
    }

    /// <summary>A world whose bridge talks to <paramref name="scripted"/> instead of the simulated client.</summary>
    public AdsWorld(ScriptedAdNetworkClient scripted)
        : this(null, scripted, "{}", [])
    {
    }

    private AdsWorld(SimulatedNetworkSettings? settings, IAdNetworkClient? bridgeClient, string bridgeFields, string[] listeners)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Client = new AdNetworkClient(settings ?? new SimulatedNetworkSettings());
        Client.Activity += (_, activity) =>
        {
            Activity.Add($"{activity.What} {activity.FormatName}".TrimEnd());
            if (activity.What is "loaded" or "closed" or "failedToShow" or "userEarnedReward")
            {
                NotifyingThreadIds.Add(Environment.CurrentManagedThreadId);
            }
        };

        var units = UnitRegistry.WithStandardUnits();
        units.Register("RecordEvent", () => new RecordEvent(Received));
        Runtime = new GraphRuntime(units, Observer);
        var registry = ComponentRegistry.WithEngineComponents();
        Runtime.RegisterComponents(registry);
        GameComponents.RegisterAds(registry, bridgeClient ?? Client, Runtime);
        var loader = new SceneLoader(registry);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        var names = listeners.Length > 0 ? listeners : [Finished, Failed, Skipped];
        Scene.Load(loader.Parse(SceneText(bridgeFields, names), "ads-test.scene.json"));
        loop = new GameLoop(Scene, loader);
        loop.AddPlatformTick(Client.Advance);
        RunFrames(1);
    }

    public AdNetworkClient Client { get; }

    public GraphRuntime Runtime { get; }

    public Scene Scene { get; }

    public RecordingGraphObserver Observer { get; } = new();

    public int MainThreadId { get; }

    /// <summary>Client calls and notifications, "what format", in order.</summary>
    public List<string> Activity { get; } = [];

    /// <summary>Threads the client delivered ad notifications on.</summary>
    public List<int> NotifyingThreadIds { get; } = [];

    public List<ReceivedEvent> Received { get; } = [];

    public SceneObject AdsObject => Scene.Find("ads") ?? throw new InvalidOperationException("the ads object is gone");

    public AdsForGraphs Bridge => AdsObject.GetComponent<AdsForGraphs>()!;

    /// <summary>The names of the custom events raised by the bridge (the tests' own "Call" raises left out).</summary>
    public IEnumerable<string> RaisedAdEvents =>
        Observer.Raised.Where(raise => !raise.Name.StartsWith(CallPrefix, StringComparison.Ordinal)).Select(raise => raise.Name);

    public IEnumerable<string> ReceivedListeners => Received.Select(received => received.Listener);

    public void RunFrames(int count) => loop.RunFrames(count);

    /// <summary>Runs enough frames for <paramref name="seconds"/> of game time, and one more.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds * 60) + 1);

    /// <summary>Runs a bridge operation through the graph: raises "Call X", whose listener invokes X.</summary>
    public void CallThroughGraph(string operation) => Runtime.RaiseCustomEvent(AdsObject, CallPrefix + operation, []);

    public PresentedAd PresentedOrFail() => Client.Presented ?? throw new InvalidOperationException("no full-screen ad is presented");

    /// <summary>Requests the revive rewarded ad, waits for it to load and shows it.</summary>
    public PresentedAd RequestLoadAndShowRewarded()
    {
        Bridge.RequestReviveRewarded();
        RunSeconds(Client.Settings.Rewarded.LoadLatencySeconds);
        Bridge.ShowReviveRewarded();
        return PresentedOrFail();
    }

    public void Dispose()
    {
        Scene.Dispose();
        Client.Dispose();
    }

    private static string SceneText(string bridgeFields, string[] listeners)
    {
        var units = new List<string>();
        var connections = new List<string>();
        for (var i = 0; i < listeners.Length; i++)
        {
            var name = JsonSerializer.Serialize(listeners[i]);
            units.Add($$"""{"id": "listen{{i}}", "type": "CustomEvent", "name": {{name}}, "arguments": 1}""");
            units.Add($$"""{"id": "record{{i}}", "type": "RecordEvent", "defaults": {"listener": {{name}}} }""");
            connections.Add(Link($"listen{i}", "trigger", $"record{i}", "in"));
            connections.Add(Link($"listen{i}", "argument", $"record{i}", "argument"));
        }

        foreach (var operation in Operations)
        {
            units.Add($$"""{"id": "when{{operation}}", "type": "CustomEvent", "name": "{{CallPrefix}}{{operation}}"}""");
            units.Add($$"""{"id": "call{{operation}}", "type": "Invoke", "component": "AdsForGraphs", "method": "{{operation}}"}""");
            connections.Add(Link($"when{operation}", "trigger", $"call{operation}", "in"));
        }

        var graph = $$"""{"format": 1, "units": [{{string.Join(", ", units)}}], "connections": [{{string.Join(", ", connections)}}]}""";
        return $$"""
            {"format": 1, "objects": [{"id": "ads", "components": [
              {"type": "AdsForGraphs", "fields": {{bridgeFields}}},
              {"type": "Graph", "fields": {"graph": {{graph}}} }
            ]}]}
            """;
    }

    private static string Link(string fromUnit, string fromPort, string toUnit, string toPort) =>
        $$"""{"from": {"unit": "{{fromUnit}}", "port": "{{fromPort}}"}, "to": {"unit": "{{toUnit}}", "port": "{{toPort}}"} }""";
}
