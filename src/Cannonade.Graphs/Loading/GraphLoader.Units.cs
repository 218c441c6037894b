/*
 * Turns the "variables" and "units" parts of a graph's JSON into objects, throwing at the first
 * problem with the JSON path where it sits. ReadGraph calls ReadVariables first, because a unit's
 * settings can name a variable and look it up in the list that the shared context carries.
 * ReadUnits then builds the units in file order, handing each entry to UnitSettings for its own
 * keys and to ReadDefaults for its stored input values. ReadDefaults relies on ReadValue, which
 * shapes each JSON value to the type of its port.
 */
namespace Cannonade.Graphs.Loading;

using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;
using Cannonade.Graphs.Variables;

/// <summary>The variables and units of a graph, each unit with its settings and its stored input defaults.</summary>
internal sealed partial class GraphLoader
{
    /// <summary>
    /// The keys read here and not by a unit's ReadSettings. They seed the known keys of
    /// UnitSettings, which would otherwise refuse them as unknown.
    /// </summary>
    private static readonly string[] CommonUnitKeys = ["id", "type", "defaults"];

    private static void ReadVariables(JsonElement variables, string path, GraphLoadContext context)
    {
        context.Json.ExpectObject(variables, path, keys: null);
        foreach (var property in variables.EnumerateObject())
        {
            // The count before adding is the variable's position in the list: 0 for the first, 1
            // for the second.
            var index = context.Variables.Count;
            var value = property.Value;
            // A number becomes a double even when written whole, as in 3. Null gives no type to
            // infer, so that variable is created as object. Arrays and objects are refused.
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
            // Counts from 0 in file order, the form GraphPath parses to put the unit's id in place
            // of the number.
            var unitPath = $"{path}[{index++}]";
            // No key list yet: which keys a unit allows is known only once it has read its
            // settings.
            json.ExpectObject(entry, unitPath, keys: null);
            var id = json.String(json.Required(entry, unitPath, "id"), unitPath + ".id");
            // Ids are compared exactly, so 'go' and 'Go' can stand side by side.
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
            // Set before ReadSettings and Define run, so both can use the id and type name.
            unit.Id = id;
            unit.TypeName = typeName;
            var settings = new UnitSettings(entry, unitPath, context, CommonUnitKeys);
            unit.ReadSettings(settings);
            // Must follow ReadSettings: a key becomes known when the unit asks for it, so an
            // earlier check would refuse every unit-specific key.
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

    /// <summary>
    /// Stores each entry of "defaults" on the value input whose key matches exactly. Runs after
    /// Define, since it searches the unit's inputs; ports not named keep what they have.
    /// </summary>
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
            // Tests just a boxed double; null and values of other types pass. With a minimum of 0,
            // 0 is accepted and -1 fails.
            if (port.Minimum is { } minimum && value is double number && !(number >= minimum))
            {
                throw json.Fail(portPath, $"expected a number of at least {minimum}, found {StrictJson.Describe(property.Value)}");
            }

            port.SetStoredDefault(value);
        }
    }

    /// <summary>
    /// Returns the value boxed as the port's type, or fails at the path. Calls itself through
    /// ReadDictionary for nested objects.
    /// </summary>
    private static object? ReadValue(JsonElement value, Type type, string path, GraphLoadContext context)
    {
        var json = context.Json;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        // True for reference types and nullable value types: string and double? take null, double
        // does not.
        var acceptsNull = !type.IsValueType || target != type;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return acceptsNull ? null : throw json.Fail(path, $"expected a {TypeNames.Of(type)} value, found null");
        }

        if (target == typeof(object))
        {
            // An object input sets no type, so the JSON kind decides; arrays are refused.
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
            // A null from ConvertBoxed means the number does not fit the target type, and fails
            // the load.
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
            // This is the current load's own object, not a slot that can be bound again, so
            // KeptGraphs does not keep such a graph for later loads.
            return context.FindObject(id) ?? throw json.Fail(path, $"expected the id of an object or template in scene '{context.Scene.File}', found '{id}'");
        }

        throw json.Fail(path, $"inputs of type {TypeNames.Of(type)} take no stored default; connect the input instead");
    }

    /// <summary>
    /// Callers check for a JSON object first, as EnumerateObject throws on other kinds. Values are
    /// read as object, so nested objects become dictionaries too, and an error names the full
    /// nested path.
    /// </summary>
    private static OrderedDictionary ReadDictionary(JsonElement value, string path, GraphLoadContext context)
    {
        var dictionary = new OrderedDictionary();
        foreach (var property in value.EnumerateObject())
        {
            dictionary[property.Name] = ReadValue(property.Value, typeof(object), $"{path}.{property.Name}", context);
        }

        return dictionary;
    }

    /// <summary>
    /// The finite check refuses numbers too large for a double, such as 1e999, which can parse as
    /// infinity.
    /// </summary>
    private static double ReadNumber(JsonElement value, string path, StrictJson json) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
            ? number
            : throw json.Fail(path, $"expected a number, found {StrictJson.Describe(value)}");

    /// <summary>
    /// The problem for a type name nothing registered: the full list is longer than a line, so the
    /// message names the closest registered type (same letters in another case, or a shared start)
    /// and points at the catalogue in the docs.
    /// </summary>
    private string UnknownUnitType(string typeName)
    {
        var trimmed = typeName.Trim();
        // A match in another case wins over a shared start. If 'Wait' is registered, 'wait'
        // matches at once, while 'waitt' falls to the second search by 'wai'. The length test
        // keeps the slice from throwing on names under three characters.
        var closest = runtime.Units.Types.Select(type => type.Name).FirstOrDefault(name => string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase))
            ?? runtime.Units.Types.Select(type => type.Name).FirstOrDefault(name => trimmed.Length >= 3 && name.StartsWith(trimmed[..3], StringComparison.OrdinalIgnoreCase));
        var suggestion = closest is null ? "" : $" such as '{closest}'";
        return $"unknown unit type '{MessageText.Excerpt(typeName)}'; expected a registered unit type{suggestion} (docs/graph-format.md lists them)";
    }
}
