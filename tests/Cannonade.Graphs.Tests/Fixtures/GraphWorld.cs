namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;

/// <summary>
/// A headless scene with the graph runtime registered, loaded from JSON written to a scratch folder,
/// run frame by frame. The probes' records and the log are kept for assertions.
/// </summary>
public sealed class GraphWorld : IDisposable
{
    private readonly GameLoop loop;
    private readonly SceneLoader loader;

    /// <summary>A world whose runtime runs graphs by <paramref name="path"/>.</summary>
    public GraphWorld(RunPath path)
        : this(compiles: path == RunPath.Compiled)
    {
    }

    /// <summary>A world whose runtime compiles graphs as they load, or, with <paramref name="compiles"/> false, interprets every unit.</summary>
    public GraphWorld(bool compiles = true)
    {
        Folder = Directory.CreateTempSubdirectory("cannonade-graphs-").FullName;
        var units = UnitRegistry.WithStandardUnits();
        units.Register("ReadDouble", () => new ReadProbe<double>(Reads));
        units.Register("ReadFloat", () => new ReadProbe<float>(Reads));
        units.Register("ReadInt", () => new ReadProbe<int>(Reads));
        units.Register("ReadLong", () => new ReadProbe<long>(Reads));
        units.Register("ReadBool", () => new ReadProbe<bool>(Reads));
        units.Register("ReadText", () => new ReadProbe<string>(Reads));
        units.Register("ReadTextOrFallback", () => new ReadProbe<string>(Reads, hasDefault: true, "fallback"));
        units.Register("ReadObject", () => new ReadProbe<object?>(Reads));
        units.Register("ReadDictionary", () => new ReadProbe<OrderedDictionary?>(Reads, hasDefault: true, null));
        units.Register("Send", () => new SendProbe(Sent));
        units.Register("Relay", () => new Relay());
        units.Register("Latch", () => new Latch());
        Runtime = new GraphRuntime(units, Observer) { CompilesFlows = compiles };
        var components = ComponentRegistry.WithEngineComponents();
        components.Register("Counter", () => new Counter());
        components.Register("SelfDestruct", () => new SelfDestruct());
        Runtime.RegisterComponents(components);
        loader = new SceneLoader(components);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), Log);
        loop = new GameLoop(Scene, loader);
    }

    /// <summary>Both run paths, for tests that must hold on each.</summary>
    public static IReadOnlyList<RunPath> BothPaths { get; } = [RunPath.Compiled, RunPath.Interpreted];

    public string Folder { get; }

    public GraphRuntime Runtime { get; }

    public Scene Scene { get; }

    public RecordingLogger Log { get; } = new();

    public RecordingObserver Observer { get; } = new();

    public List<object?> Reads { get; } = [];

    public List<(string Id, OrderedDictionary? Parameters)> Sent { get; } = [];

    public IReadOnlyList<SceneObject> Templates { get; private set; } = [];

    public string ScenePath => Path.Combine(Folder, "level.scene.json");

    /// <summary>A scene whose objects each carry the given inline graphs (one graph component each).</summary>
    public static string SceneText(params (string Id, string[] Graphs)[] objects)
    {
        var items = objects.Select(o =>
            $$"""{"id": "{{o.Id}}", "components": [{{string.Join(", ", o.Graphs.Select(g => """{"type": "Graph", "fields": {"graph": """ + g + "}}"))}}]}""");
        return $$"""{"format": 1, "objects": [{{string.Join(", ", items)}}]}""";
    }

    /// <summary>A format-1 graph from unit and connection JSON fragments.</summary>
    public static string Graph(string units, string connections = "", string variables = "{}") =>
        $$"""{"format": 1, "variables": {{variables}}, "units": [{{units}}], "connections": [{{connections}}]}""";

    /// <summary>A connection fragment "a.port -> b.port".</summary>
    public static string Link(string from, string to)
    {
        var (fromUnit, fromPort) = Split(from);
        var (toUnit, toPort) = Split(to);
        return $$"""{"from": {"unit": "{{fromUnit}}", "port": "{{fromPort}}"}, "to": {"unit": "{{toUnit}}", "port": "{{toPort}}"} }""";
    }

    public static string Links(params string[] pairs) =>
        string.Join(", ", pairs.Select(pair => pair.Split(" -> ")).Select(ends => Link(ends[0], ends[1])));

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes the scene file, loads it and makes it the live scene; nothing has run yet.</summary>
    public GraphWorld Load(string sceneText)
    {
        WriteFile("level.scene.json", sceneText);
        var definition = loader.Load(ScenePath);
        Templates = definition.Templates;
        Scene.Load(definition);
        return this;
    }

    /// <summary>Parses the scene and returns the load error it must raise; <paramref name="filesRead"/> gets the files it read before it failed.</summary>
    public SceneLoadException LoadFailure(string sceneText, List<string>? filesRead = null)
    {
        WriteFile("level.scene.json", sceneText);
        return Assert.Throws<SceneLoadException>(() => loader.Load(ScenePath, filesRead: filesRead));
    }

    public void RunFrames(int count) => loop.RunFrames(count);

    public SceneObject Object(string id) => Scene.Find(id) ?? throw new InvalidOperationException($"no object '{id}'");

    public GraphInstance Graph(string id, int index = 0) =>
        Object(id).Components.OfType<GraphComponent>().ElementAt(index).Instance!;

    public void Raise(string id, string name, params object?[] arguments) => Runtime.RaiseCustomEvent(Object(id), name, arguments);

    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private static (string Unit, string Port) Split(string end)
    {
        var dot = end.IndexOf('.', StringComparison.Ordinal);
        return (end[..dot], end[(dot + 1)..]);
    }
}
