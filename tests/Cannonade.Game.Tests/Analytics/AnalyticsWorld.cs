namespace Cannonade.Game.Tests.Analytics;

using Cannonade.Analytics;
using Cannonade.Analytics.Sinks;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Analytics;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;

/// <summary>
/// A headless scene whose object "sender" runs one graph: on start, "start" enters the unit "send"
/// (an <see cref="AnalyticsCustomEvent"/>), whose "output" sets the graph variable "continued".
/// The engine log and the unit's log are one recording logger, as in the game.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    private readonly SceneLoader loader;
    private readonly GameLoop loop;

    public AnalyticsWorld(bool initialised = true, bool enabled = true)
    {
        Service = new AnalyticsService(new AnalyticsSettings { Enabled = enabled }, Sink);
        Service.CustomEventCalled += call => Sent.Add(new SentEvent(call.Name, call.Parameters?.ToArray(), call.Result));
        if (initialised)
        {
            Service.Initialize();
        }

        Units = GameComponents.RegisterUnits(UnitRegistry.WithStandardUnits(), Service, Log);
        var runtime = new GraphRuntime(Units);
        var registry = ComponentRegistry.WithEngineComponents();
        runtime.RegisterComponents(registry);
        loader = new SceneLoader(registry);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), Log);
        loop = new GameLoop(Scene, loader);
    }

    public AnalyticsService Service { get; }

    public InMemoryAnalyticsSink Sink { get; } = new();

    public UnitRegistry Units { get; }

    public Scene Scene { get; }

    public RecordingLogger Log { get; } = new();

    public List<SentEvent> Sent { get; } = [];

    public GraphInstance Graph => Scene.Find("sender")!.GetComponent<GraphComponent>()!.Instance!;

    public AnalyticsCustomEvent Unit => (AnalyticsCustomEvent)Graph.Definition.FindUnit("send")!;

    public bool Continued => (bool)Graph.GetVariable("continued")!;

    /// <summary>The lines the unit writes, told apart from the runtime's error reports.</summary>
    public IEnumerable<string> SendLines => Log.Information.Where(line => line.StartsWith("Send analytics event", StringComparison.Ordinal));

    /// <summary>
    /// Loads the graph, "send" with <paramref name="sendDefaults"/>, plus <paramref name="extraUnits"/>
    /// and <paramref name="extraConnections"/> (JSON fragments, each starting with a comma), and runs
    /// the first frame, which starts the flow.
    /// </summary>
    public AnalyticsWorld Run(string sendDefaults = "{}", string extraUnits = "", string extraConnections = "", string startsAt = "send")
    {
        var graph = $$"""
            {"format": 1, "variables": {"continued": false, "nothing": null}, "units": [
              {"id": "start", "type": "OnStart"},
              {"id": "send", "type": "AnalyticsCustomEvent", "defaults": {{sendDefaults}}},
              {"id": "mark", "type": "SetGraphVariable", "variable": "continued", "defaults": {"value": true} }
              {{extraUnits}}
            ], "connections": [
              {{Link("start.trigger", startsAt + ".in")}},
              {{Link("send.output", "mark.in")}}
              {{extraConnections}}
            ]}
            """;
        var scene = $$"""{"format": 1, "objects": [{"id": "sender", "components": [{"type": "Graph", "fields": {"graph": {{graph}}} }]}]}""";
        Scene.Load(loader.Parse(scene, "analytics-test.scene.json"));
        loop.RunFrames(1);
        return this;
    }

    /// <summary>A connection fragment from "unit.port" to "unit.port".</summary>
    public static string Link(string from, string to)
    {
        var (fromUnit, fromPort) = Split(from);
        var (toUnit, toPort) = Split(to);
        return $$"""{"from": {"unit": "{{fromUnit}}", "port": "{{fromPort}}"}, "to": {"unit": "{{toUnit}}", "port": "{{toPort}}"} }""";
    }

    public void Dispose() => Scene.Dispose();

    private static (string Unit, string Port) Split(string end)
    {
        var dot = end.IndexOf('.', StringComparison.Ordinal);
        return (end[..dot], end[(dot + 1)..]);
    }
}
