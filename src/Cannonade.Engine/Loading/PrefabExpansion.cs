namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The step before a scene is read: an entry of <c>objects</c> or <c>templates</c> that names a
/// prefab file (<c>{"prefab": "prefabs/hud.json", "overrides": {...}}</c>) is replaced, in place, by
/// the prefab's objects (its own <c>templates</c> join the scene's), with the instance's overrides
/// applied: per object id, <c>position</c>, <c>rotation</c>, <c>active</c>, <c>persistent</c>, and
/// fields per component (<c>"Button"</c>, or <c>"Button#2"</c> for the second of several). An
/// instance of a one-object prefab may give that object another <c>id</c>. The loader then reads the
/// expanded scene as if it had been written out; an error it finds inside a prefab's object is
/// told in the prefab's file and names the instance (<see cref="Explain"/>). A prefab places no
/// other prefab.
/// </summary>
public sealed class PrefabExpansion : IDisposable
{
    private const int FormatVersion = 1;
    private const string PrefabKey = "prefab";
    private static readonly string[] InstanceKeys = ["prefab", "id", "overrides"];
    private static readonly string[] PrefabKeys = ["format", "templates", "objects"];
    private static readonly string[] OverrideKeys = ["position", "rotation", "active", "persistent", "components"];

    private readonly JsonDocument? expanded;
    private readonly Dictionary<string, List<EntryOrigin>> origins;

    private PrefabExpansion(JsonElement root, JsonDocument? expanded, Dictionary<string, List<EntryOrigin>> origins)
    {
        Root = root;
        this.expanded = expanded;
        this.origins = origins;
    }

    /// <summary>The scene to read: the file's own root when it places no prefab, else the expanded one.</summary>
    public JsonElement Root { get; }

    /// <summary>
    /// Expands the prefab instances of the scene <paramref name="root"/> read from <paramref name="file"/>;
    /// each prefab file read is added to <paramref name="filesRead"/> (so a watched scene reloads when one changes).
    /// </summary>
    /// <exception cref="SceneLoadException">An instance or a prefab file is malformed; the message names the file and the place.</exception>
    public static PrefabExpansion Expand(JsonElement root, string file, List<string> filesRead)
    {
        if (!PlacesPrefabs(root))
        {
            return new PrefabExpansion(root, null, []);
        }

        var scene = JsonNode.Parse(root.GetRawText())!.AsObject();
        var origins = new Dictionary<string, List<EntryOrigin>>(StringComparer.Ordinal) { ["objects"] = [], ["templates"] = [] };
        var templates = Expand(root, "templates", file, filesRead, origins["templates"], extraTemplates: null);
        var extraTemplates = new List<(JsonNode Node, EntryOrigin Origin)>();
        var objects = Expand(root, "objects", file, filesRead, origins["objects"], extraTemplates);
        foreach (var (node, origin) in extraTemplates)
        {
            (templates ??= []).Add(node);
            origins["templates"].Add(origin);
        }

        if (templates is not null)
        {
            scene["templates"] = templates;
        }

        if (objects is not null)
        {
            scene["objects"] = objects;
        }

        var document = JsonDocument.Parse(scene.ToJsonString());
        return new PrefabExpansion(document.RootElement, document, origins);
    }

    /// <summary>
    /// The loader's error about the expanded scene, told where the designer finds it: an object that
    /// came from a prefab in the prefab's file, naming the instance that placed it; one of the scene's
    /// own objects at its place in the scene file. Other errors come back as they are.
    /// </summary>
    public SceneLoadException Explain(SceneLoadException error)
    {
        foreach (var (key, list) in origins)
        {
            var prefix = $"$.{key}[";
            if (!error.JsonPath.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            var close = error.JsonPath.IndexOf(']', prefix.Length);
            if (close < 0 || !int.TryParse(error.JsonPath.AsSpan(prefix.Length, close - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= list.Count)
            {
                return error;
            }

            var origin = list[index];
            var rest = error.JsonPath[(close + 1)..];
            return origin.Prefab is null
                ? new SceneLoadException(error.File, origin.Path + rest, error.Problem)
                : new SceneLoadException(origin.Prefab, origin.Path + rest, $"{error.Problem} (in the instance at {origin.InstancePath} of {error.File})");
        }

        return error;
    }

    /// <summary>
    /// The objects the scene's prefab instances placed, in order, as the loader reads them (overrides
    /// applied): each with its own id in the prefab, the key an override of it goes under.
    /// </summary>
    public IEnumerable<(JsonElement Entry, string OwnId)> PlacedObjects()
    {
        if (!origins.TryGetValue("objects", out var list) || !Root.TryGetProperty("objects", out var objects))
        {
            yield break;
        }

        var index = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            if (list[index++] is { Prefab: not null, OwnId: { } ownId } origin)
            {
                yield return (entry, ownId);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose() => expanded?.Dispose();

    private static bool PlacesPrefabs(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var key in (ReadOnlySpan<string>)["templates", "objects"])
        {
            if (root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array && list.EnumerateArray().Any(IsInstance))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsInstance(JsonElement entry) => entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(PrefabKey, out _);

    // The list with its instances replaced, or null when the scene has no such list (or it is not an
    // array: the loader reports that). origins gets one entry per element of the new list.
    private static JsonArray? Expand(JsonElement root, string key, string file, List<string> filesRead, List<EntryOrigin> origins, List<(JsonNode Node, EntryOrigin Origin)>? extraTemplates)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var reader = new StrictJson(file);
        var result = new JsonArray();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"$.{key}[{index++}]");
            if (!IsInstance(entry))
            {
                result.Add(JsonNode.Parse(entry.GetRawText()));
                origins.Add(new EntryOrigin(null, path, path, null));
                continue;
            }

            var prefab = ReadPrefab(reader, entry, path, file, filesRead);
            using (prefab.Document)
            {
                var overrides = Overrides(reader, entry, path);
                foreach (var (node, origin) in Place(reader, entry, path, prefab, "objects", overrides))
                {
                    result.Add(node);
                    origins.Add(origin);
                }

                var templates = Place(reader, entry, path, prefab, "templates", overrides);
                if (templates.Count > 0)
                {
                    if (extraTemplates is null)
                    {
                        throw reader.Fail(path + ".prefab", $"prefab '{prefab.Reference}' has templates of its own; place it in 'objects', not 'templates'");
                    }

                    extraTemplates.AddRange(templates);
                }

                if (overrides.Count > 0)
                {
                    var unknown = overrides.Keys.First();
                    throw reader.Fail($"{path}.overrides.{unknown}", $"prefab '{prefab.Reference}' has no object '{MessageText.Excerpt(unknown)}'; expected one of: {string.Join(", ", Ids(prefab))}");
                }
            }
        }

        return result;
    }

    private static Prefab ReadPrefab(StrictJson reader, JsonElement entry, string path, string file, List<string> filesRead)
    {
        reader.ExpectObject(entry, path, InstanceKeys);
        var reference = reader.String(entry.GetProperty(PrefabKey), path + ".prefab");
        var prefabFile = ContentPath.Resolve(file, path + ".prefab", reference);
        ContentFiles.Add(filesRead, prefabFile);
        string text;
        try
        {
            text = ContentFile.ReadText(prefabFile);
        }
        catch (ContentFileException exception)
        {
            throw reader.Fail(path + ".prefab", $"expected a readable prefab file at '{reference}': {exception.Message}");
        }

        var document = StrictJson.Parse(text, prefabFile);
        try
        {
            Check(new StrictJson(prefabFile), document.RootElement);
        }
        catch
        {
            document.Dispose();
            throw;
        }

        return new Prefab(reference, prefabFile, document);
    }

    private static void Check(StrictJson prefabReader, JsonElement root)
    {
        prefabReader.ExpectObject(root, "$", PrefabKeys);
        var format = prefabReader.Required(root, "$", "format");
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw prefabReader.Fail("$.format", $"expected prefab format {FormatVersion}, found {format.GetRawText()}");
        }

        var objects = prefabReader.Required(root, "$", "objects");
        prefabReader.ExpectArray(objects, "$.objects");
        if (objects.GetArrayLength() == 0)
        {
            throw prefabReader.Fail("$.objects", "expected at least one object");
        }

        foreach (var key in (ReadOnlySpan<string>)["templates", "objects"])
        {
            if (!root.TryGetProperty(key, out var list))
            {
                continue;
            }

            prefabReader.ExpectArray(list, "$." + key);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var itemPath = string.Create(CultureInfo.InvariantCulture, $"$.{key}[{index++}]");
                prefabReader.ExpectObject(item, itemPath, keys: null);
                if (IsInstance(item))
                {
                    throw prefabReader.Fail(itemPath + ".prefab", "a prefab places no other prefab; copy its objects in");
                }
            }
        }
    }

    // The prefab's entries of list key, each a fresh node with the instance's overrides applied.
    // overrides loses each entry it applies, so what is left names no object of the prefab.
    private static List<(JsonNode Node, EntryOrigin Origin)> Place(StrictJson reader, JsonElement instance, string instancePath, Prefab prefab, string key, Dictionary<string, JsonElement> overrides)
    {
        List<(JsonNode Node, EntryOrigin Origin)> placed = [];
        if (!prefab.Document.RootElement.TryGetProperty(key, out var list))
        {
            return placed;
        }

        var renamed = instance.TryGetProperty("id", out var id) ? reader.String(id, instancePath + ".id") : null;
        if (renamed is not null && (key != "objects" || list.GetArrayLength() != 1 || prefab.Document.RootElement.TryGetProperty("templates", out _)))
        {
            throw reader.Fail(instancePath + ".id", $"prefab '{prefab.Reference}' places several objects; give an instance an id only of a one-object prefab, and keep the prefab's ids");
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"$.{key}[{index++}]");
            var node = JsonNode.Parse(item.GetRawText())!.AsObject();
            var objectId = node["id"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
            if (objectId is not null && overrides.Remove(objectId, out var change))
            {
                Apply(reader, node, change, $"{instancePath}.overrides.{objectId}", prefab);
            }

            if (renamed is not null)
            {
                node["id"] = renamed;
            }

            placed.Add((node, new EntryOrigin(prefab.File, path, instancePath, objectId)));
        }

        return placed;
    }

    private static Dictionary<string, JsonElement> Overrides(StrictJson reader, JsonElement instance, string instancePath)
    {
        var overrides = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!instance.TryGetProperty("overrides", out var element))
        {
            return overrides;
        }

        reader.ExpectObject(element, instancePath + ".overrides", keys: null);
        foreach (var property in element.EnumerateObject())
        {
            reader.ExpectObject(property.Value, $"{instancePath}.overrides.{property.Name}", OverrideKeys);
            overrides[property.Name] = property.Value;
        }

        return overrides;
    }

    private static void Apply(StrictJson reader, JsonObject node, JsonElement change, string path, Prefab prefab)
    {
        foreach (var property in change.EnumerateObject())
        {
            if (property.Name != "components")
            {
                node[property.Name] = JsonNode.Parse(property.Value.GetRawText());
                continue;
            }

            reader.ExpectObject(property.Value, path + ".components", keys: null);
            var components = node["components"] as JsonArray ?? [];
            foreach (var component in property.Value.EnumerateObject())
            {
                var componentPath = $"{path}.components.{component.Name}";
                reader.ExpectObject(component.Value, componentPath, keys: null);
                var target = FindComponent(reader, components, component.Name, componentPath, prefab);
                var fields = target["fields"] as JsonObject;
                if (fields is null)
                {
                    fields = [];
                    target["fields"] = fields;
                }

                foreach (var field in component.Value.EnumerateObject())
                {
                    fields[field.Name] = JsonNode.Parse(field.Value.GetRawText());
                }
            }
        }
    }

    // "Type" names the only component of that type; "Type#N" the N-th of several.
    private static JsonObject FindComponent(StrictJson reader, JsonArray components, string name, string path, Prefab prefab)
    {
        var hash = name.IndexOf('#', StringComparison.Ordinal);
        var type = hash < 0 ? name : name[..hash];
        var ofType = components.OfType<JsonObject>().Where(c => c["type"] is JsonValue value && value.TryGetValue<string>(out var text) && text == type).ToList();
        if (hash < 0)
        {
            return ofType.Count switch
            {
                1 => ofType[0],
                0 => throw reader.Fail(path, $"the object in prefab '{prefab.Reference}' has no {MessageText.Excerpt(type)} component"),
                _ => throw reader.Fail(path, $"the object in prefab '{prefab.Reference}' has {ofType.Count} {MessageText.Excerpt(type)} components; name one as '{MessageText.Excerpt(type)}#1' to '{MessageText.Excerpt(type)}#{ofType.Count}'"),
            };
        }

        return int.TryParse(name.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1 && number <= ofType.Count
            ? ofType[number - 1]
            : throw reader.Fail(path, $"expected '{MessageText.Excerpt(type)}#1' to '{MessageText.Excerpt(type)}#{ofType.Count}': the object in prefab '{prefab.Reference}' has {ofType.Count} {MessageText.Excerpt(type)} components");
    }

    private static IEnumerable<string> Ids(Prefab prefab)
    {
        var root = prefab.Document.RootElement;
        var templates = root.TryGetProperty("templates", out var list) ? list.EnumerateArray() : default;
        return root.GetProperty("objects").EnumerateArray().Concat(templates)
            .Select(item => item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString()! : "?");
    }

    // Where an entry of the expanded scene came from: the scene's own entry (Prefab null), or the
    // entry OwnId of a prefab file placed by the instance at InstancePath.
    private sealed record EntryOrigin(string? Prefab, string Path, string InstancePath, string? OwnId);

    private sealed record Prefab(string Reference, string File, JsonDocument Document);
}
