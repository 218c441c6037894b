namespace Cannonade.Studio.Editing;

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Reads an object entry's place, turn and drawn size, and writes a new one back into the entry:
/// the position, the <c>rotation</c> about the view axis, the renderer's size and the colliders
/// that match it (a box collider takes the same size, a sphere collider half the side as radius).
/// </summary>
internal static class EntryShape
{
    /// <summary>The entry as the editor sees it; null for an entry without an id or a renderer, or one switched off.</summary>
    public static EditedObject? Read(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
            || (entry.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False)
            || Renderer(entry) is not { } renderer)
        {
            return null;
        }

        var size = Vector2.One;
        if (renderer.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object
            && fields.TryGetProperty("size", out var extent) && extent.ValueKind == JsonValueKind.Array && extent.GetArrayLength() >= 2)
        {
            size = new Vector2(extent[0].GetSingle(), extent[1].GetSingle());
        }

        var degrees = entry.TryGetProperty("rotation", out var rotation) && rotation.ValueKind == JsonValueKind.Array && rotation.GetArrayLength() == 3
            ? rotation[2].GetSingle()
            : 0f;
        return new EditedObject(id.GetString()!, SceneDocument.PositionIn(entry), degrees, size);
    }

    /// <summary>
    /// The objects of <paramref name="document"/> the editor can pick, in the order they are drawn on
    /// top of each other: the file's objects, those a prefab instance places standing in its place,
    /// then the templates the file puts somewhere (the cannon its copies start from).
    /// </summary>
    public static List<EditedObject> ReadAll(SceneDocument document)
    {
        var objects = new List<EditedObject>();
        var placed = document.Placed;
        using var parsed = JsonDocument.Parse(document.Text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = parsed.RootElement;
        if (root.TryGetProperty("objects", out var entries) && entries.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("prefab", out _))
                {
                    foreach (var placedObject in placed.Values)
                    {
                        if (placedObject.Index == index && Read(JsonSerializer.SerializeToElement(placedObject.Entry)) is { } shown)
                        {
                            objects.Add(shown);
                        }
                    }
                }
                else if (Read(entry) is { } found)
                {
                    objects.Add(found);
                }

                index++;
            }
        }

        if (root.TryGetProperty("templates", out var templates) && templates.ValueKind == JsonValueKind.Array)
        {
            foreach (var template in templates.EnumerateArray())
            {
                // A template without a place is copied to wherever the game puts it (a ball, a mark): nothing to pick.
                if (template.ValueKind == JsonValueKind.Object && template.TryGetProperty("position", out _) && Read(template) is { } found)
                {
                    objects.Add(found);
                }
            }
        }

        return objects;
    }

    /// <summary>Writes <paramref name="shape"/>'s turn and size into <paramref name="entry"/> (its place is written by a move).</summary>
    public static void Write(JsonObject entry, EditedObject shape)
    {
        Turn(entry, shape.Degrees);

        if (entry["components"] is not JsonArray components)
        {
            return;
        }

        var sphere = false;
        var size = shape.Size;
        foreach (var component in components.OfType<JsonObject>())
        {
            var fields = component["fields"] as JsonObject;
            switch ((string?)component["type"])
            {
                case "Renderer" when fields is not null:
                    sphere = (string?)fields["shape"] == "Sphere";
                    size = sphere ? new Vector2(MathF.Max(size.X, size.Y)) : size;
                    SetSize(fields, size, sphere);
                    break;
                case "BoxCollider" when fields is not null && fields.ContainsKey("size"):
                    SetSize(fields, size, cube: false);
                    break;
                case "SphereCollider" when fields is not null && sphere:
                    fields["radius"] = SceneDocument.Number(size.X / 2f);
                    break;
                default:
                    break;
            }
        }
    }

    // A box keeps its depth; a sphere is as deep as it is wide.
    /// <summary>Sets the entry's turn about the view axis; a new <c>rotation</c> goes after the position, as the files have it.</summary>
    public static void Turn(JsonObject entry, float degrees)
    {
        if (entry["rotation"] is JsonArray { Count: 3 } rotation)
        {
            rotation[2] = SceneDocument.Number(degrees);
        }
        else if (degrees != 0f)
        {
            var position = IndexOf(entry, "position");
            var at = position >= 0 ? position + 1 : Math.Max(IndexOf(entry, "id") + 1, 0);
            entry.Insert(at, "rotation", new JsonArray(0, 0, SceneDocument.Number(degrees)));
        }
    }

    private static void SetSize(JsonObject fields, Vector2 size, bool cube)
    {
        var depth = cube ? SceneDocument.Number(size.X) : (fields["size"] is JsonArray { Count: 3 } old ? old[2]!.DeepClone() : SceneDocument.Number(1f));
        fields["size"] = new JsonArray(SceneDocument.Number(size.X), SceneDocument.Number(size.Y), depth);
    }

    private static int IndexOf(JsonObject entry, string key)
    {
        var index = 0;
        foreach (var (name, _) in entry)
        {
            if (name == key)
            {
                return index;
            }

            index++;
        }

        return -1;
    }

    private static JsonElement? Renderer(JsonElement entry)
    {
        if (entry.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "Renderer")
                {
                    return component;
                }
            }
        }

        return null;
    }
}
