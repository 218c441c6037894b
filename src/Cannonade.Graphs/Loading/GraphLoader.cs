namespace Cannonade.Graphs.Loading;

using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Values;
using Cannonade.Graphs.Variables;

/// <summary>
/// Reads graphs (format in docs/graph-format.md) for the "graph" field of graph components: an
/// inline graph object, or a relative path to a graph file beside the scene. Strict: the first
/// problem found is thrown as a <see cref="SceneLoadException"/> naming the file and JSON path.
/// The phases of a read, units and connections, live in the partial files beside this one.
/// </summary>
internal sealed partial class GraphLoader(GraphRuntime runtime)
{
    public const int FormatVersion = 1;

    private static readonly string[] GraphKeys = ["format", "units", "connections", "variables"];

    // Graph files read in the current scene load, by resolved path: objects naming the same file share
    // one definition (each still runs its own instance). A definition is bound to the objects of its
    // load, so this cache never outlives that load.
    private readonly Dictionary<string, GraphDefinition> filesOfLoad = new(StringComparer.Ordinal);
    // The stamps looked at in the current scene load, by path: a scene with many inline graphs looks at its file once.
    private readonly Dictionary<string, FileStamp> stampsOfLoad = new(StringComparer.Ordinal);
    private SceneValueContext? load;

    private readonly KeptGraphs kept = new();

    // The graph file references read, by scene file and JSON path, and the keys of kept graph files, by
    // scene file and reference: made once, not at every load.
    private readonly Dictionary<(string SceneFile, string JsonPath), string> referencesRead = [];

    private readonly Dictionary<(string SceneFile, string Relative), (string File, string Place)> places = [];

    /// <summary>The scene value reader of <see cref="GraphDefinition"/>.</summary>
    public object? Read(JsonElement value, SceneValueContext context)
    {
        if (load is null || !context.IsSameLoad(load))
        {
            filesOfLoad.Clear();
            stampsOfLoad.Clear();
            load = context;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            // An inline graph is kept by its scene file and place in it, while the scene file keeps its stamp.
            var inline = (context.File, context.JsonPath);
            var sceneStamp = StampOf(context.File, context);
            if (kept.Find(inline, sceneStamp, runtime.CompilesFlows, context) is { } keptInline)
            {
                return keptInline;
            }

            var name = $"{Path.GetFileName(context.File)} {InlinePlace(context)}";
            var inlineContext = new GraphLoadContext(new StrictJson(context.File), context, runtime.Components);
            var read = ReadGraph(value, context.JsonPath, name, inlineContext);
            kept.Remember(inline, sceneStamp, read, inlineContext, runtime.CompilesFlows);
            return read;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw context.Fail($"expected a graph object or a relative path to a graph file, found {StrictJson.Describe(value)}");
        }

        // The same reference at the same place as a load before reads as that load's string, compared in place.
        var at = (context.File, context.JsonPath);
        if (!referencesRead.TryGetValue(at, out var relative) || !value.ValueEquals(relative))
        {
            relative = value.GetString()!;
            referencesRead[at] = relative;
        }

        var file = context.ResolveFile(relative);
        if (filesOfLoad.TryGetValue(file, out var loaded))
        {
            return loaded;
        }

        // A graph file is kept by its path and by the folder of the scene naming it (scene paths in
        // its units are checked against that folder), while the file keeps its stamp.
        if (!places.TryGetValue((context.File, relative), out var place))
        {
            place = (file, $"{Path.GetDirectoryName(context.File)} {relative}");
            places.Add((context.File, relative), place);
        }

        // Taken before the read: a write during it makes the next load read again.
        var stamp = StampOf(file, context);
        if (kept.Find(place, stamp, runtime.CompilesFlows, context) is { } keptFile)
        {
            filesOfLoad.Add(file, keptFile);
            return keptFile;
        }

        string text;
        try
        {
            text = ContentFile.ReadText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw context.Fail($"expected a readable graph file at '{MessageText.Excerpt(relative)}' ({exception.Message})");
        }

        using var document = StrictJson.Parse(text, file);
        var graphContext = new GraphLoadContext(new StrictJson(file), context, runtime.Components);
        GraphDefinition definition;
        try
        {
            definition = ReadGraph(document.RootElement, "$", relative, graphContext);
        }
        catch (SceneLoadException error) when (error.Place is null && error.File == new SceneLoadException(file, "$", string.Empty).File
            && GraphPath.Of(document.RootElement, error.JsonPath) is { } readable)
        {
            // Told by the unit's id, as a scene's errors are by the object's, so it is found without counting.
            throw new SceneLoadException(error.File, error.JsonPath, error.Problem, readable);
        }

        filesOfLoad.Add(file, definition);
        kept.Remember(place, stamp, definition, graphContext, runtime.CompilesFlows);
        return definition;
    }

    private FileStamp StampOf(string file, SceneValueContext context)
    {
        if (!stampsOfLoad.TryGetValue(file, out var stamp))
        {
            stamp = context.StampOf(file);
            stampsOfLoad.Add(file, stamp);
        }

        return stamp;
    }

    // Where an inline graph sits, by its object's id as errors name places (objects['bonus'].components[Graph].graph),
    // so a warning stays right when entries move; a later Graph of the same object is Graph#2. The components
    // before this one are on the object already; anywhere else keeps the JSON path.
    private static string InlinePlace(SceneValueContext context)
    {
        const string Field = ".fields.graph";
        var key = context.Owner.IsTemplate ? "templates" : "objects";
        if (!context.JsonPath.StartsWith($"$.{key}[", StringComparison.Ordinal) || !context.JsonPath.EndsWith(Field, StringComparison.Ordinal)
            || context.Owner.Id.Length == 0 || context.Owner.Id.Any(character => char.IsControl(character) || character is '\'' or '[' or ']'))
        {
            return context.JsonPath;
        }

        var ordinal = 1 + context.Owner.Components.Count(component => component is GraphComponent);
        return $"{key}['{context.Owner.Id}'].components[{(ordinal == 1 ? "Graph" : $"Graph#{ordinal}")}].graph";
    }

    private GraphDefinition ReadGraph(JsonElement root, string path, string name, GraphLoadContext context)
    {
        var json = context.Json;
        json.ExpectObject(root, path, GraphKeys);
        var format = json.Required(root, path, "format");
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw json.Fail($"{path}.format", $"expected graph format {FormatVersion}, found {format.GetRawText()}; this runtime reads only format {FormatVersion}");
        }

        if (root.TryGetProperty("variables", out var variables))
        {
            ReadVariables(variables, $"{path}.variables", context);
        }

        var units = ReadUnits(json.Required(root, path, "units"), $"{path}.units", context);
        var controlConnections = new Dictionary<ControlOutput, int>();
        var valueConnections = new Dictionary<ValueInput, int>();
        if (root.TryGetProperty("connections", out var connections))
        {
            ReadConnections(connections, $"{path}.connections", units, json, controlConnections, valueConnections);
        }

        GraphLoops.Refuse(units, json, $"{path}.connections", controlConnections, valueConnections);
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].FindBadDefault() is { } bad)
            {
                throw json.Fail($"{path}.units[{i}].defaults.{bad.Port.Key}", bad.Problem);
            }
        }

        RefuseLiteralsOutOfRange(valueConnections, $"{path}.connections", json);

        if (runtime.CompilesFlows)
        {
            GraphCompilation.Compile(units);
        }

        return new GraphDefinition(name, units, context.Variables, context.BoundObjects());
    }
}
