namespace Cannonade.Graphs.Loading;

using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;
using Cannonade.Graphs.Variables;

/// <summary>
/// Reads graphs (format in docs/graph-format.md) for the "graph" field of graph components: an
/// inline graph object, or a relative path to a graph file beside the scene. Strict: the first
/// problem found is thrown as a <see cref="SceneLoadException"/> naming the file and JSON path.
/// </summary>
internal sealed class GraphLoader(GraphRuntime runtime)
{
    public const int FormatVersion = 1;

    private static readonly string[] GraphKeys = ["format", "units", "connections", "variables"];
    private static readonly string[] CommonUnitKeys = ["id", "type", "defaults"];
    private static readonly string[] ConnectionKeys = ["from", "to"];
    private static readonly string[] EndKeys = ["unit", "port"];

    // Graph files read in the current scene load, by resolved path: objects naming the same file share
    // one definition (each still runs its own instance). A definition resolves object ids of its load,
    // so the cache never outlives that load.
    private readonly Dictionary<string, GraphDefinition> filesOfLoad = new(StringComparer.Ordinal);
    private SceneValueContext? load;

    private readonly KeptGraphs kept = new();

    /// <summary>The scene value reader of <see cref="GraphDefinition"/>.</summary>
    public object? Read(JsonElement value, SceneValueContext context)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            var name = $"{Path.GetFileName(context.File)} {context.JsonPath}";
            // An inline graph is kept by its scene file and place in it, while the scene file keeps its stamp.
            var inline = (context.File, context.JsonPath);
            if (kept.Find(inline, context.File, runtime.CompilesFlows) is { } keptInline)
            {
                return keptInline;
            }

            var sceneStamp = FileStamp.Of(context.File);
            var inlineContext = new GraphLoadContext(new StrictJson(context.File), context, runtime.Components);
            var read = ReadGraph(value, context.JsonPath, name, inlineContext);
            kept.Remember(inline, sceneStamp, read, inlineContext.ResolvedObjects, runtime.CompilesFlows);
            return read;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw context.Fail($"expected a graph object or a relative path to a graph file, found {StrictJson.Describe(value)}");
        }

        var relative = value.GetString()!;
        var file = context.ResolveFile(relative);
        if (load is null || !context.IsSameLoad(load))
        {
            filesOfLoad.Clear();
            load = context;
        }

        if (filesOfLoad.TryGetValue(file, out var loaded))
        {
            return loaded;
        }

        // A graph file is kept by its path and by the folder of the scene naming it (scene paths in
        // its units are checked against that folder), while the file keeps its stamp.
        var place = (file, $"{Path.GetDirectoryName(context.File)} {relative}");
        if (kept.Find(place, file, runtime.CompilesFlows) is { } keptFile)
        {
            filesOfLoad.Add(file, keptFile);
            return keptFile;
        }

        // Taken before the read: a write during it makes the next load read again.
        var stamp = FileStamp.Of(file);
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
        var definition = ReadGraph(document.RootElement, "$", relative, graphContext);
        filesOfLoad.Add(file, definition);
        kept.Remember(place, stamp, definition, graphContext.ResolvedObjects, runtime.CompilesFlows);
        return definition;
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

        return new GraphDefinition(name, units, context.Variables);
    }

    private static void ReadVariables(JsonElement variables, string path, GraphLoadContext context)
    {
        context.Json.ExpectObject(variables, path, keys: null);
        foreach (var property in variables.EnumerateObject())
        {
            var index = context.Variables.Count;
            var value = property.Value;
            context.Variables.Add(value.ValueKind switch
            {
                JsonValueKind.Number => GraphVariable.Create(property.Name, index, ReadNumber(value, $"{path}.{property.Name}", context.Json)),
                JsonValueKind.String => GraphVariable.Create(property.Name, index, value.GetString()!),
                JsonValueKind.True or JsonValueKind.False => GraphVariable.Create(property.Name, index, value.GetBoolean()),
                JsonValueKind.Null => GraphVariable.Create<object?>(property.Name, index, null),
                _ => throw context.Json.Fail($"{path}.{property.Name}", $"expected a number, a string, true, false or null as the initial value, found {StrictJson.Describe(value)}"),
            });
        }
    }

    private List<Unit> ReadUnits(JsonElement list, string path, GraphLoadContext context)
    {
        var json = context.Json;
        json.ExpectArray(list, path);
        var units = new List<Unit>();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var unitPath = $"{path}[{index++}]";
            json.ExpectObject(entry, unitPath, keys: null);
            var id = json.String(json.Required(entry, unitPath, "id"), unitPath + ".id");
            if (id.Length == 0 || units.Any(unit => unit.Id == id))
            {
                throw json.Fail(unitPath + ".id", id.Length == 0 ? "expected a unit id, found an empty string" : $"expected a unique unit id, found '{MessageText.Excerpt(id)}' a second time");
            }

            var typeName = json.String(json.Required(entry, unitPath, "type"), unitPath + ".type");
            if (!runtime.Units.TryGetType(typeName, out var type))
            {
                throw json.Fail(unitPath + ".type", UnknownUnitType(typeName));
            }

            var unit = type.Create();
            unit.Id = id;
            unit.TypeName = typeName;
            var settings = new UnitSettings(entry, unitPath, context, CommonUnitKeys);
            unit.ReadSettings(settings);
            settings.CheckNoUnknownKeys(typeName);
            unit.Define();
            if (entry.TryGetProperty("defaults", out var defaults))
            {
                ReadDefaults(unit, defaults, unitPath + ".defaults", context);
            }

            units.Add(unit);
        }

        return units;
    }

    private static void ReadDefaults(Unit unit, JsonElement defaults, string path, GraphLoadContext context)
    {
        var json = context.Json;
        json.ExpectObject(defaults, path, keys: null);
        foreach (var property in defaults.EnumerateObject())
        {
            var portPath = $"{path}.{property.Name}";
            var port = unit.ValueInputs.FirstOrDefault(input => input.Key == property.Name);
            if (port is null)
            {
                var known = unit.ValueInputs.Count == 0 ? "none" : string.Join(", ", unit.ValueInputs.Select(input => input.Key));
                throw json.Fail(portPath, $"unknown value input '{property.Name}' of unit '{unit.Id}' ({unit.TypeName}); expected one of: {known}");
            }

            var value = ReadValue(property.Value, port.ValueType, portPath, context);
            if (port.Minimum is { } minimum && value is double number && !(number >= minimum))
            {
                throw json.Fail(portPath, $"expected a number of at least {minimum}, found {StrictJson.Describe(property.Value)}");
            }

            port.SetDefault(value);
        }
    }

    private static object? ReadValue(JsonElement value, Type type, string path, GraphLoadContext context)
    {
        var json = context.Json;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var acceptsNull = !type.IsValueType || target != type;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return acceptsNull ? null : throw json.Fail(path, $"expected a {TypeNames.Of(type)} value, found null");
        }

        if (target == typeof(object))
        {
            return value.ValueKind switch
            {
                JsonValueKind.Number => ReadNumber(value, path, json),
                JsonValueKind.String => value.GetString(),
                JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
                JsonValueKind.Object => ReadDictionary(value, path, context),
                _ => throw json.Fail(path, $"expected a number, a string, true, false, an object or null, found {StrictJson.Describe(value)}"),
            };
        }

        if (target == typeof(string))
        {
            return json.String(value, path);
        }

        if (target == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw json.Fail(path, $"expected true or false, found {StrictJson.Describe(value)}");
        }

        if (NumericConversion.IsNumeric(target))
        {
            return NumericConversion.ConvertBoxed(ReadNumber(value, path, json), target)
                ?? throw json.Fail(path, $"expected a whole {TypeNames.Of(target)} number, found {StrictJson.Describe(value)}");
        }

        if (target == typeof(OrderedDictionary))
        {
            return value.ValueKind == JsonValueKind.Object ? ReadDictionary(value, path, context) : throw json.Fail(path, $"expected an object, found {StrictJson.Describe(value)}");
        }

        if (target == typeof(SceneObject))
        {
            var id = json.String(value, path);
            return context.FindObject(id) ?? throw json.Fail(path, $"expected the id of an object or template in scene '{context.Scene.File}', found '{id}'");
        }

        throw json.Fail(path, $"inputs of type {TypeNames.Of(type)} take no stored default; connect the input instead");
    }

    private static OrderedDictionary ReadDictionary(JsonElement value, string path, GraphLoadContext context)
    {
        var dictionary = new OrderedDictionary();
        foreach (var property in value.EnumerateObject())
        {
            dictionary[property.Name] = ReadValue(property.Value, typeof(object), $"{path}.{property.Name}", context);
        }

        return dictionary;
    }

    private static double ReadNumber(JsonElement value, string path, StrictJson json) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
            ? number
            : throw json.Fail(path, $"expected a number, found {StrictJson.Describe(value)}");

    private static void ReadConnections(
        JsonElement list,
        string path,
        List<Unit> units,
        StrictJson json,
        Dictionary<ControlOutput, int> controlConnections,
        Dictionary<ValueInput, int> valueConnections)
    {
        json.ExpectArray(list, path);
        var index = -1;
        foreach (var entry in list.EnumerateArray())
        {
            var connectionPath = $"{path}[{++index}]";
            json.ExpectObject(entry, connectionPath, ConnectionKeys);
            var (fromUnit, fromKey, fromPath) = ReadEnd(json.Required(entry, connectionPath, "from"), connectionPath + ".from", units, json);
            var (toUnit, toKey, toPath) = ReadEnd(json.Required(entry, connectionPath, "to"), connectionPath + ".to", units, json);

            var controlOutput = fromUnit.ControlOutputs.FirstOrDefault(port => port.Key == fromKey);
            var valueOutput = fromUnit.ValueOutputs.FirstOrDefault(port => port.Key == fromKey);
            if (controlOutput is null && valueOutput is null)
            {
                throw json.Fail(fromPath, DescribeWrongEnd(fromUnit, fromKey, wantOutput: true));
            }

            var controlInput = toUnit.ControlInputs.FirstOrDefault(port => port.Key == toKey);
            var valueInput = toUnit.ValueInputs.FirstOrDefault(port => port.Key == toKey);
            if (controlInput is null && valueInput is null)
            {
                throw json.Fail(toPath, DescribeWrongEnd(toUnit, toKey, wantOutput: false));
            }

            if (controlOutput is not null)
            {
                if (controlInput is null)
                {
                    throw json.Fail(toPath, $"control output '{fromKey}' of unit '{fromUnit.Id}' cannot lead to value input '{toKey}'; expected a control input");
                }

                if (controlOutput.Target is not null)
                {
                    throw json.Fail(connectionPath, $"control output '{fromKey}' of unit '{fromUnit.Id}' is already connected to '{controlOutput.Target}'; a control output leads to one control input");
                }

                controlOutput.Target = controlInput;
                controlConnections.Add(controlOutput, index);
                continue;
            }

            if (valueInput is null)
            {
                throw json.Fail(toPath, $"value output '{fromKey}' of unit '{fromUnit.Id}' cannot lead to control input '{toKey}'; expected a value input");
            }

            if (valueInput.Source is not null)
            {
                throw json.Fail(connectionPath, $"value input '{toKey}' of unit '{toUnit.Id}' already reads from '{valueInput.Source}'; a value input has one source");
            }

            if (!ValueConversion.CanConnect(valueOutput!.ValueType, valueInput.ValueType))
            {
                throw json.Fail(connectionPath, $"a {TypeNames.Of(valueOutput.ValueType)} output ('{fromUnit.Id}.{fromKey}') cannot be read as the {TypeNames.Of(valueInput.ValueType)} input '{toUnit.Id}.{toKey}'");
            }

            valueInput.Source = valueOutput;
            valueConnections.Add(valueInput, index);
        }
    }

    /// <summary>Refuses a number literal connected to an input whose range it is outside: it could never run.</summary>
    private static void RefuseLiteralsOutOfRange(Dictionary<ValueInput, int> valueConnections, string path, StrictJson json)
    {
        foreach (var (input, index) in valueConnections)
        {
            if (input.Minimum is { } minimum && input.Source!.Unit is NumberLiteral { Constant: var number } literal && !(number >= minimum))
            {
                throw json.Fail($"{path}[{index}]", $"expected a number of at least {minimum} for input '{input}', found the Number '{literal.Id}' giving {number}");
            }
        }
    }

    /// <summary>
    /// The problem for a type name nothing registered: the full list is longer than a line, so the
    /// message names the closest registered type (same letters in another case, or a shared start)
    /// and points at the catalogue in the docs.
    /// </summary>
    private string UnknownUnitType(string typeName)
    {
        var trimmed = typeName.Trim();
        var closest = runtime.Units.Types.Select(type => type.Name).FirstOrDefault(name => string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase))
            ?? runtime.Units.Types.Select(type => type.Name).FirstOrDefault(name => trimmed.Length >= 3 && name.StartsWith(trimmed[..3], StringComparison.OrdinalIgnoreCase));
        var suggestion = closest is null ? "" : $" such as '{closest}'";
        return $"unknown unit type '{MessageText.Excerpt(typeName)}'; expected a registered unit type{suggestion} (docs/graph-format.md lists them)";
    }

    private static (Unit Unit, string Key, string PortPath) ReadEnd(JsonElement end, string path, List<Unit> units, StrictJson json)
    {
        json.ExpectObject(end, path, EndKeys);
        var id = json.String(json.Required(end, path, "unit"), path + ".unit");
        var unit = units.FirstOrDefault(candidate => candidate.Id == id)
            ?? throw json.Fail(path + ".unit", $"unknown unit '{id}'; expected one of: {string.Join(", ", units.Select(candidate => candidate.Id))}");
        var key = json.String(json.Required(end, path, "port"), path + ".port");
        return (unit, key, path + ".port");
    }

    private static string DescribeWrongEnd(Unit unit, string key, bool wantOutput)
    {
        var outputs = unit.ControlOutputs.Select(port => port.Key).Concat(unit.ValueOutputs.Select(port => port.Key)).ToList();
        var inputs = unit.ControlInputs.Select(port => port.Key).Concat(unit.ValueInputs.Select(port => port.Key)).ToList();
        var wanted = wantOutput ? outputs : inputs;
        var list = wanted.Count == 0 ? "none" : string.Join(", ", wanted);
        var kind = wantOutput ? "output" : "input";
        var isOther = (wantOutput ? inputs : outputs).Contains(key);
        var problem = isOther
            ? $"port '{key}' of unit '{unit.Id}' ({unit.TypeName}) is an {(wantOutput ? "input" : "output")}; a connection goes from an output to an input"
            : $"unknown port '{key}' of unit '{unit.Id}' ({unit.TypeName})";
        return $"{problem}; expected an {kind}: {list}";
    }
}
