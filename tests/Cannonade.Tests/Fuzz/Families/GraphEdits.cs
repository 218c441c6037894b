namespace Cannonade.Tests.Fuzz.Families;

using System.Text.Json.Nodes;

/// <summary>Additions to a graph document: units and connections, written as the graph format has them.</summary>
internal sealed class GraphEdits(JsonNode graph)
{
    private readonly JsonObject root = graph.AsObject();

    public JsonNode Graph => root;

    /// <summary>Adds a unit; <paramref name="settings"/> holds its settings and "defaults".</summary>
    public GraphEdits Unit(string id, string type, JsonObject? settings = null)
    {
        var unit = new JsonObject { ["id"] = id, ["type"] = type };
        foreach (var (key, value) in settings ?? [])
        {
            unit[key] = value?.DeepClone();
        }

        root["units"]!.AsArray().Add(unit);
        return this;
    }

    public GraphEdits Connect(string fromUnit, string fromPort, string toUnit, string toPort)
    {
        if (root["connections"] is not JsonArray connections)
        {
            connections = [];
            root["connections"] = connections;
        }

        connections.Add(new JsonObject
        {
            ["from"] = new JsonObject { ["unit"] = fromUnit, ["port"] = fromPort },
            ["to"] = new JsonObject { ["unit"] = toUnit, ["port"] = toPort },
        });
        return this;
    }

    /// <summary>A unit's "defaults" object with one entry.</summary>
    public static JsonObject Defaults(string port, JsonNode? value) => new() { ["defaults"] = new JsonObject { [port] = value } };
}
