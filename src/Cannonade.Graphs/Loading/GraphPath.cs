namespace Cannonade.Graphs.Loading;

using System.Globalization;
using System.Text.Json;
using Cannonade.Engine.Loading;

/// <summary>
/// An error's place in a graph file told as a designer reads the file: the JSON path
/// <c>$.units[206].scene</c> becomes <c>units['toMenu'].scene</c>, by the unit's id, and
/// <c>$.connections[12].to.port</c> becomes <c>connections['go'.trigger -> 'greet'.in].to.port</c>,
/// by its two ends, so it stays right when entries move.
/// </summary>
internal static class GraphPath
{
    /// <summary>The readable form of <paramref name="jsonPath"/> in the graph <paramref name="root"/>, or null when it is not inside a unit or a connection that names its ends.</summary>
    public static string? Of(JsonElement root, string jsonPath)
    {
        if (Entry(root, jsonPath, "units") is var (unit, unitRest) && ObjectPath.Name(unit, "id") is { } id)
        {
            return $"units['{id}']{unitRest}";
        }

        if (Entry(root, jsonPath, "connections") is var (connection, connectionRest) && End(connection, "from") is { } from && End(connection, "to") is { } to)
        {
            return $"connections[{from} -> {to}]{connectionRest}";
        }

        return null;
    }

    // The entry of the list under "key" that the path points into, and the rest of the path after it.
    private static (JsonElement Entry, string After)? Entry(JsonElement root, string jsonPath, string key)
    {
        var prefix = $"$.{key}[";
        if (!jsonPath.StartsWith(prefix, StringComparison.Ordinal) || root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var close = jsonPath.IndexOf(']', prefix.Length);
        return close > prefix.Length
            && int.TryParse(jsonPath.AsSpan(prefix.Length, close - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && index < list.GetArrayLength()
            ? (list[index], jsonPath[(close + 1)..])
            : null;
    }

    private static string? End(JsonElement connection, string key) =>
        connection.ValueKind == JsonValueKind.Object && connection.TryGetProperty(key, out var end) && ObjectPath.Name(end, "unit") is { } unit && ObjectPath.Name(end, "port") is { } port
            ? $"'{unit}'.{port}"
            : null;
}
