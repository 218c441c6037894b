namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Reads scene files (format in docs/scene-format.md). Strict: unknown keys, component types and
/// fields, wrong value types and dangling references are errors; the first one found is thrown as a
/// <see cref="SceneLoadException"/> and nothing of the file is used.
/// </summary>
public sealed partial class SceneLoader
{
    /// <summary>The scene format version this loader reads.</summary>
    public const int FormatVersion = 1;

    private static readonly string[] SceneKeys = ["format", "camera", "physics", "templates", "objects"];
    private static readonly string[] CameraKeys = ["position", "orthographicSize", "background"];
    private static readonly string[] PhysicsKeys = ["gravity", "gravity2D", "substeps"];
    private static readonly string[] ObjectKeys = ["id", "position", "rotation", "active", "persistent", "components"];
    private static readonly string[] ComponentKeys = ["type", "fields"];

    private readonly ComponentRegistry registry;

    /// <summary>Creates a loader that makes components from <paramref name="registry"/>.</summary>
    public SceneLoader(ComponentRegistry registry) => this.registry = registry;

    /// <summary>
    /// Loads the scene at <paramref name="path"/>. With <paramref name="relativeTo"/> (the current
    /// scene's file), the path is a content reference resolved against that file's folder.
    /// <paramref name="filesRead"/>, when given, gets every file the load reads (the scene file first,
    /// then each file it names, once each) as it goes, so a caller still knows them when the load
    /// fails; the definition's <see cref="SceneDefinition.Files"/> is that same list.
    /// </summary>
    public SceneDefinition Load(string path, string? relativeTo = null, Func<string, SceneObject?>? survivors = null, List<string>? filesRead = null)
    {
        var file = relativeTo is null ? path : ContentPath.Resolve(relativeTo, "$", path);
        filesRead ??= [];
        ContentFiles.Add(filesRead, file);
        if (FindKeptParse(file, filesRead) is { } kept)
        {
            return Read(kept, file, survivors, filesRead) with { ParseKept = true };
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
            throw new SceneLoadException(file, "$", $"expected a readable scene file ({exception.Message})");
        }

        var parse = ParseToKeep(text, file, stamp, filesRead);
        try
        {
            var definition = Read(parse, file, survivors, filesRead);
            Keep(file, parse);
            return definition;
        }
        catch
        {
            // A file that does not load is parsed again after its fix.
            parse.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Parses scene text; <paramref name="file"/> names it in errors and anchors file references.
    /// <paramref name="survivors"/> gives the persistent objects that outlive the scene being left:
    /// an object of the file with a survivor's id is checked (with the files it names) but not placed:
    /// the survivor stays, and references to the id mean it.
    /// <paramref name="filesRead"/> gets <paramref name="file"/> and every file the scene names, as
    /// <see cref="Load"/> describes.
    /// </summary>
    public SceneDefinition Parse(string text, string file, Func<string, SceneObject?>? survivors = null, List<string>? filesRead = null)
    {
        filesRead ??= [];
        ContentFiles.Add(filesRead, file);
        using var document = StrictJson.Parse(text, file);
        using var expansion = PrefabExpansion.Expand(document.RootElement, file, filesRead);
        try
        {
            return Parse(expansion.Root, file, survivors, filesRead);
        }
        catch (SceneLoadException error)
        {
            throw expansion.Explain(error);
        }
    }

    private SceneDefinition Parse(JsonElement root, string file, Func<string, SceneObject?>? survivors, List<string> filesRead)
    {
        var reader = new StrictJson(file);
        reader.ExpectObject(root, "$", SceneKeys);

        var format = reader.Required(root, "$", "format");
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw reader.Fail("$.format", $"expected scene format {FormatVersion}, found {format.GetRawText()}");
        }

        var camera = ReadCamera(reader, root);
        var physics = ReadPhysics(reader, root);

        var objectsById = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var templates = CreateObjects(reader, root, "templates", isTemplate: true, objectsById, survivors: null, out var templateOwners);
        var objects = CreateObjects(reader, root, "objects", isTemplate: false, objectsById, survivors, out var objectOwners);
        var placed = new List<PlacedComponent>();
        var keptFiles = new List<string>();
        SetComponents(reader, root, "templates", templates, templateOwners, objectsById, filesRead, keptFiles, placed);
        SetComponents(reader, root, "objects", objects, objectOwners, objectsById, filesRead, keptFiles, placed);
        CheckTemplateReferences(reader, placed);
        return new SceneDefinition(file, camera, physics, templates, objects.Where(o => !o.HasScene).ToList()) { Files = filesRead, KeptFiles = keptFiles };
    }

    private static CameraDefinition ReadCamera(StrictJson reader, JsonElement root)
    {
        var defaults = new CameraDefinition(new Vector3(0f, 0f, -10f), 5f, new RgbaColor(135, 190, 235, 255));
        if (!root.TryGetProperty("camera", out var camera))
        {
            return defaults;
        }

        reader.ExpectObject(camera, "$.camera", CameraKeys);
        var position = camera.TryGetProperty("position", out var p) ? reader.Vector3(p, "$.camera.position", -SceneLimits.MaximumCoordinate, SceneLimits.MaximumCoordinate) : defaults.Position;
        var size = camera.TryGetProperty("orthographicSize", out var s) ? reader.Float(s, "$.camera.orthographicSize", SceneLimits.MinimumOrthographicSize, SceneLimits.MaximumOrthographicSize) : defaults.OrthographicSize;
        var background = camera.TryGetProperty("background", out var b) ? reader.Color(b, "$.camera.background") : defaults.Background;
        return new CameraDefinition(position, size, background);
    }

    private static PhysicsSettings ReadPhysics(StrictJson reader, JsonElement root)
    {
        var settings = new PhysicsSettings();
        if (!root.TryGetProperty("physics", out var physics))
        {
            return settings;
        }

        reader.ExpectObject(physics, "$.physics", PhysicsKeys);
        if (physics.TryGetProperty("gravity", out var gravity))
        {
            settings.Gravity = reader.Vector3(gravity, "$.physics.gravity", -SceneLimits.MaximumGravity, SceneLimits.MaximumGravity);
        }

        if (physics.TryGetProperty("gravity2D", out var gravity2D))
        {
            settings.Gravity2D = reader.Vector2(gravity2D, "$.physics.gravity2D", -SceneLimits.MaximumGravity, SceneLimits.MaximumGravity);
        }

        if (physics.TryGetProperty("substeps", out var substeps))
        {
            settings.Substeps = reader.Int(substeps, "$.physics.substeps", SceneLimits.MinimumSubsteps, SceneLimits.MaximumSubsteps);
        }

        return settings;
    }

    // owners gets, for each entry, the object its components are read into: the object made, or for a
    // survivor a stand-in that never joins the scene, so its entry and the files it names are still
    // checked (and watched) though the survivor keeps what it has.
    private static List<SceneObject> CreateObjects(StrictJson reader, JsonElement root, string key, bool isTemplate, Dictionary<string, SceneObject> objectsById, Func<string, SceneObject?>? survivors, out List<SceneObject> owners)
    {
        var made = new List<SceneObject>();
        owners = [];
        if (!root.TryGetProperty(key, out var list))
        {
            return made;
        }

        reader.ExpectArray(list, $"$.{key}");
        if (list.GetArrayLength() > Scene.MaximumLiveObjects)
        {
            throw reader.Fail($"$.{key}", $"expected at most {Scene.MaximumLiveObjects} entries, found {list.GetArrayLength()}");
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index++}]";
            reader.ExpectObject(item, path, ObjectKeys);
            var id = reader.String(reader.Required(item, path, "id"), path + ".id");
            if (id.Length == 0 || id.Length > SceneLimits.MaximumIdLength || id.Contains('#', StringComparison.Ordinal) || id.Any(char.IsControl))
            {
                throw reader.Fail(path + ".id", $"expected a non-empty id of at most {SceneLimits.MaximumIdLength} characters without '#' or control characters, found '{MessageText.Excerpt(id)}'");
            }

            if (objectsById.ContainsKey(id))
            {
                throw reader.Fail(path + ".id", $"expected a unique id, but '{MessageText.Excerpt(id)}' is used twice");
            }

            var sceneObject = new SceneObject(id, templateId: null, isTemplate)
            {
                Position = item.TryGetProperty("position", out var position) ? reader.Vector3(position, path + ".position", -SceneLimits.MaximumCoordinate, SceneLimits.MaximumCoordinate) : Vector3.Zero,
                Rotation = item.TryGetProperty("rotation", out var rotation) ? reader.Vector3(rotation, path + ".rotation", -SceneLimits.MaximumRotationDegrees, SceneLimits.MaximumRotationDegrees) : Vector3.Zero,
                IsPersistent = item.TryGetProperty("persistent", out var persistent) && reader.Bool(persistent, path + ".persistent"),
            };
            if (item.TryGetProperty("active", out var active))
            {
                sceneObject.SetActiveSilently(reader.Bool(active, path + ".active"));
            }

            owners.Add(sceneObject);
            var placedObject = survivors?.Invoke(id) ?? sceneObject;
            objectsById.Add(id, placedObject);
            made.Add(placedObject);
        }

        return made;
    }

    // A survivor's stand-in (its owner is not the object placed) reads its files into keptFiles, and
    // each into filesRead as soon as it is read, so that list keeps its first-read order.
    private void SetComponents(StrictJson reader, JsonElement root, string key, List<SceneObject> made, List<SceneObject> owners, Dictionary<string, SceneObject> objectsById, List<string> filesRead, List<string> keptFiles, List<PlacedComponent> placed)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            return;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index}]";
            var owner = owners[index];
            var isStandIn = !ReferenceEquals(owner, made[index++]);
            if (!item.TryGetProperty("components", out var components))
            {
                continue;
            }

            reader.ExpectArray(components, path + ".components");
            var componentIndex = 0;
            foreach (var entry in components.EnumerateArray())
            {
                var componentPath = $"{path}.components[{componentIndex++}]";
                (Component Component, ComponentType Type) created;
                try
                {
                    created = CreateComponent(reader, entry, componentPath, owner, objectsById, isStandIn ? keptFiles : filesRead);
                }
                finally
                {
                    // Also when the file does not load: the caller watches it for the fix.
                    if (isStandIn)
                    {
                        foreach (var kept in keptFiles)
                        {
                            ContentFiles.Add(filesRead, kept);
                        }
                    }
                }

                var (component, type) = created;

                owner.AddComponent(component);
                placed.Add(new PlacedComponent(owner, component, type, componentPath));
            }
        }
    }

    private (Component Component, ComponentType Type) CreateComponent(StrictJson reader, JsonElement entry, string path, SceneObject owner, Dictionary<string, SceneObject> objectsById, List<string> filesRead)
    {
        reader.ExpectObject(entry, path, ComponentKeys);
        var typeName = reader.String(reader.Required(entry, path, "type"), path + ".type");
        if (!registry.TryGetType(typeName, out var type))
        {
            throw reader.Fail(path + ".type", $"unknown component type '{MessageText.Excerpt(typeName)}'; expected one of {string.Join(", ", registry.TypeNames)}");
        }

        var component = type.Create();
        if (!entry.TryGetProperty("fields", out var fields))
        {
            return (component, type);
        }

        reader.ExpectObject(fields, path + ".fields", keys: null);
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.fields.{property.Name}";
            if (!type.Fields.TryGetValue(property.Name, out var field))
            {
                var known = type.Fields.Count == 0 ? "none" : string.Join(", ", type.Fields.Keys.Order(StringComparer.Ordinal));
                throw reader.Fail(fieldPath, $"unknown field '{MessageText.Excerpt(property.Name)}' of {typeName}; expected one of: {known}");
            }

            var context = new SceneValueContext(reader.File, fieldPath, objectsById, owner, filesRead);
            field.Set(component, ReadValue(reader, property.Value, field, context));
        }

        return (component, type);
    }

    private object? ReadValue(StrictJson reader, JsonElement value, SceneField field, SceneValueContext context)
    {
        var type = field.ValueType;
        var path = context.JsonPath;
        if (registry.FindValueReader(type) is { } custom)
        {
            return custom(value, context);
        }

        if (type == typeof(bool))
        {
            return reader.Bool(value, path);
        }

        if (type == typeof(int))
        {
            return field.HasRange
                ? reader.Int(value, path, (int)Math.Max(field.Minimum, int.MinValue), (int)Math.Min(field.Maximum, int.MaxValue))
                : reader.Int(value, path);
        }

        if (type == typeof(float))
        {
            return field.HasRange ? reader.Float(value, path, field.Minimum, field.Maximum) : reader.Float(value, path);
        }

        if (type == typeof(string))
        {
            return reader.String(value, path, field.MaximumLength);
        }

        if (type == typeof(Vector3))
        {
            return reader.Vector3(value, path, field.Minimum, field.Maximum);
        }

        if (type == typeof(Vector2))
        {
            return reader.Vector2(value, path, field.Minimum, field.Maximum);
        }

        if (type == typeof(RgbaColor))
        {
            return reader.Color(value, path);
        }

        if (type.IsEnum)
        {
            var name = reader.String(value, path);
            if (Enum.TryParse(type, name, ignoreCase: true, out var parsed) && Enum.IsDefined(type, parsed!))
            {
                return parsed;
            }

            throw reader.Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found '{MessageText.Excerpt(name)}'");
        }

        if (type == typeof(SceneObject))
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var id = reader.String(value, path);
            return context.FindObject(id)
                ?? throw reader.Fail(path, $"expected the id of an object or template in this file, found '{MessageText.Excerpt(id)}'");
        }

        throw reader.Fail(path, $"fields of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Checks every template reference once all components are set, so that a reference may name a
    /// template declared later: it must be given, name an object carrying what its copier uses, and
    /// never lead back to its own object through copies that copy again.
    /// </summary>
    private static void CheckTemplateReferences(StrictJson reader, List<PlacedComponent> placed)
    {
        var copies = new Dictionary<SceneObject, List<(SceneObject Target, string FieldPath)>>();
        foreach (var entry in placed)
        {
            foreach (var field in entry.Type.Fields.Values)
            {
                if (field.TemplateReference is not { } reference)
                {
                    continue;
                }

                var fieldPath = $"{entry.Path}.fields.{field.Name}";
                var required = reference.RequiredComponents;
                var expected = required.Count == 0
                    ? "expected the id of an object or template in this file"
                    : $"expected the id of an object or template carrying {string.Join(" and ", required.Select(t => t.Name))}";
                if (field.Get(entry.Component) is not SceneObject target)
                {
                    throw reader.Fail(fieldPath, $"{expected}, found nothing");
                }

                foreach (var requiredType in required)
                {
                    if (!target.Components.Any(requiredType.IsInstanceOfType))
                    {
                        throw reader.Fail(fieldPath, $"{expected}, but '{MessageText.Excerpt(target.Id)}' has no {requiredType.Name}");
                    }
                }

                if (!copies.TryGetValue(entry.Owner, out var targets))
                {
                    copies.Add(entry.Owner, targets = []);
                }

                targets.Add((target, fieldPath));
            }
        }

        FindCopyLoops(reader, copies);
    }

    // Depth-first over "copies" edges with an explicit stack: a long chain of templates must not
    // exhaust the thread's stack. A target already on the current chain closes a loop.
    private static void FindCopyLoops(StrictJson reader, Dictionary<SceneObject, List<(SceneObject Target, string FieldPath)>> copies)
    {
        var finished = new HashSet<SceneObject>();
        var chain = new List<SceneObject>();
        var onChain = new HashSet<SceneObject>();
        var next = new List<int>();
        foreach (var start in copies.Keys)
        {
            if (finished.Contains(start))
            {
                continue;
            }

            chain.Add(start);
            onChain.Add(start);
            next.Add(0);
            while (chain.Count > 0)
            {
                var current = chain[^1];
                var targets = copies.GetValueOrDefault(current);
                var index = next[^1];
                if (targets is null || index >= targets.Count)
                {
                    finished.Add(current);
                    onChain.Remove(current);
                    chain.RemoveAt(chain.Count - 1);
                    next.RemoveAt(next.Count - 1);
                    continue;
                }

                next[^1] = index + 1;
                var (target, fieldPath) = targets[index];
                if (onChain.Contains(target))
                {
                    var loopStart = chain.IndexOf(target);
                    var loop = string.Join(" -> ", chain.Skip(loopStart).Append(target).Select(o => $"'{MessageText.Excerpt(o.Id)}'"));
                    throw reader.Fail(fieldPath, $"expected a template whose copies do not copy it again, but copies go round {loop}");
                }

                if (!finished.Contains(target))
                {
                    chain.Add(target);
                    onChain.Add(target);
                    next.Add(0);
                }
            }
        }
    }

    private sealed record PlacedComponent(SceneObject Owner, Component Component, ComponentType Type, string Path);
}
