namespace Cannonade.Studio.Editing;

using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>
/// The objects a scene places through prefab instances, each as the loader makes it (the prefab's
/// entry with the instance's overrides applied), with where an edit of it goes: the instance's
/// entry in the scene's <c>objects</c>, under the prefab object's own id in its <c>overrides</c>.
/// An edit of such an object is an override, written with only what changed: the prefab file is
/// never touched, and every other instance keeps its look. An instance whose prefab cannot be read
/// places nothing here (the loader tells the designer why).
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
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("prefab", out var reference) && reference.ValueKind == JsonValueKind.String
                && Objects(scenePath, index, reference.GetString()!) is { } prefabObjects)
            {
                var renamed = entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && prefabObjects.Count == 1 ? id.GetString() : null;
                var overrides = entry.TryGetProperty("overrides", out var given) && given.ValueKind == JsonValueKind.Object ? given : default;
                foreach (var prefabObject in prefabObjects)
                {
                    if ((string?)prefabObject["id"] is not { } ownId)
                    {
                        continue;
                    }

                    var effective = prefabObject.DeepClone().AsObject();
                    if (overrides.ValueKind == JsonValueKind.Object && overrides.TryGetProperty(ownId, out var change) && change.ValueKind == JsonValueKind.Object)
                    {
                        Apply(effective, JsonNode.Parse(change.GetRawText())!.AsObject());
                    }

                    var sceneId = renamed ?? ownId;
                    effective["id"] = sceneId;
                    placed.TryAdd(sceneId, new PlacedObject(index, ownId, effective));
                }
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

    // The prefab's objects, or null when the instance's file cannot be read as a prefab.
    private static List<JsonObject>? Objects(string scenePath, int index, string reference)
    {
        try
        {
            var file = ContentPath.Resolve(scenePath, $"$.objects[{index}].prefab", reference);
            var prefab = JsonNode.Parse(ContentFile.ReadText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return prefab?["objects"] is JsonArray objects ? [.. objects.OfType<JsonObject>()] : null;
        }
        catch (Exception exception) when (exception is SceneLoadException or ContentFileException or JsonException or IOException)
        {
            return null;
        }
    }

    // As the loader applies an override: object keys replaced, component fields set one by one.
    private static void Apply(JsonObject entry, JsonObject change)
    {
        foreach (var (key, value) in change)
        {
            if (key != "components")
            {
                entry[key] = value?.DeepClone();
                continue;
            }

            if (value is not JsonObject componentChanges || entry["components"] is not JsonArray components)
            {
                continue;
            }

            foreach (var (name, fieldChanges) in componentChanges)
            {
                if (Component(components, name) is not { } component || fieldChanges is not JsonObject changes)
                {
                    continue;
                }

                if (component["fields"] is not JsonObject fields)
                {
                    fields = [];
                    component["fields"] = fields;
                }

                foreach (var (field, fieldValue) in changes)
                {
                    fields[field] = fieldValue?.DeepClone();
                }
            }
        }
    }

    // "Button" names the first of its type, "Button#2" the second.
    private static JsonObject? Component(JsonArray components, string name)
    {
        var hash = name.IndexOf('#', StringComparison.Ordinal);
        var type = hash < 0 ? name : name[..hash];
        var ordinal = hash < 0 ? 1 : int.TryParse(name.AsSpan(hash + 1), out var given) ? given : 0;
        var seen = 0;
        foreach (var component in components.OfType<JsonObject>())
        {
            if ((string?)component["type"] == type && ++seen == ordinal)
            {
                return component;
            }
        }

        return null;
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
