namespace Cannonade.Studio.Editing;

using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>
/// The objects a scene places through prefab instances, each as the loader makes it (the prefab's
/// entry with the instance's overrides applied), with where an edit of it goes: the instance's
/// entry in the scene's <c>objects</c>, under the prefab object's own id in its <c>overrides</c>.
/// An edit of such an object is an override, written with only what changed: the prefab file is
/// never touched, and every other instance keeps its look. The objects are the loader's own
/// expansion; an instance it refuses places nothing here (the loader tells the designer why).
/// </summary>
internal static class PrefabPlacements
{
    private static readonly string[] ObjectKeys = ["position", "rotation", "active", "persistent"];

    /// <summary>The placed objects of the scene <paramref name="root"/> read from <paramref name="scenePath"/>, by the id they have in the scene, in file order.</summary>
    public static Dictionary<string, PlacedObject> Read(string scenePath, JsonElement root)
    {
        var placed = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
        if (!root.TryGetProperty("objects", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            return placed;
        }

        var index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("prefab", out _))
            {
                AddPlaced(placed, scenePath, entry, index);
            }

            index++;
        }

        return placed;
    }

    /// <summary>
    /// Writes into <paramref name="instance"/> the override that makes <paramref name="placed"/> look
    /// as <paramref name="edited"/> says: each object key and component field that differs from how it
    /// is placed now, and nothing else.
    /// </summary>
    public static void WriteOverride(JsonObject instance, PlacedObject placed, JsonObject edited)
    {
        if (instance["overrides"] is not JsonObject overrides)
        {
            overrides = [];
            instance["overrides"] = overrides;
        }

        if (overrides[placed.OverrideKey] is not JsonObject change)
        {
            change = [];
            overrides[placed.OverrideKey] = change;
        }

        foreach (var key in ObjectKeys)
        {
            if (edited[key] is { } value && !JsonNode.DeepEquals(value, placed.Entry[key]))
            {
                change[key] = value.DeepClone();
            }
        }

        if (edited["components"] is not JsonArray components || placed.Entry["components"] is not JsonArray before)
        {
            return;
        }

        for (var index = 0; index < components.Count && index < before.Count; index++)
        {
            if (components[index]?["fields"] is not JsonObject fields)
            {
                continue;
            }

            var was = before[index]?["fields"] as JsonObject;
            foreach (var (field, value) in fields)
            {
                if (value is not null && !JsonNode.DeepEquals(value, was?[field]))
                {
                    if (change["components"] is not JsonObject componentChanges)
                    {
                        componentChanges = [];
                        change["components"] = componentChanges;
                    }

                    var name = ComponentName(before, index);
                    if (componentChanges[name] is not JsonObject fieldChanges)
                    {
                        fieldChanges = [];
                        componentChanges[name] = fieldChanges;
                    }

                    fieldChanges[field] = value.DeepClone();
                }
            }
        }
    }

    // The objects the instance at index places, by the loader's own expansion of it alone, so an
    // object is edited exactly as the game places it and one unreadable instance hides no other.
    private static void AddPlaced(Dictionary<string, PlacedObject> placed, string scenePath, JsonElement instance, int index)
    {
        try
        {
            using var alone = JsonDocument.Parse($"{{\"objects\": [{instance.GetRawText()}]}}");
            using var expansion = PrefabExpansion.Expand(alone.RootElement, scenePath, []);
            foreach (var (entry, ownId) in expansion.PlacedObjects())
            {
                var effective = JsonNode.Parse(entry.GetRawText())!.AsObject();
                if ((string?)effective["id"] is { } sceneId)
                {
                    placed.TryAdd(sceneId, new PlacedObject(index, ownId, effective));
                }
            }
        }
        catch (Exception exception) when (exception is SceneLoadException or ContentFileException or JsonException or IOException)
        {
            // The loader tells the designer what is wrong with this instance; it places nothing to pick.
        }
    }

    private static string ComponentName(JsonArray components, int index)
    {
        var type = (string?)components[index]?["type"] ?? string.Empty;
        var ordinal = 0;
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if ((string?)components[i]?["type"] == type)
            {
                count++;
                if (i <= index)
                {
                    ordinal++;
                }
            }
        }

        return count > 1 && ordinal > 1 ? $"{type}#{ordinal}" : type;
    }
}
