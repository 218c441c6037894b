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
public sealed class SceneLoader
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
    /// </summary>
    public SceneDefinition Load(string path, string? relativeTo = null, Func<string, SceneObject?>? survivors = null)
    {
        var file = relativeTo is null ? path : ContentPath.Resolve(relativeTo, "$", path);
        string text;
        try
        {
            text = ContentFile.ReadText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, "$", $"expected a readable scene file ({exception.Message})");
        }

        return Parse(text, file, survivors);
    }

    /// <summary>
    /// Parses scene text; <paramref name="file"/> names it in errors and anchors file references.
    /// <paramref name="survivors"/> gives the persistent objects that outlive the scene being left:
    /// an object of the file with a survivor's id is not made, and references to it mean the survivor.
    /// </summary>
    public SceneDefinition Parse(string text, string file, Func<string, SceneObject?>? survivors = null)
    {
        using var document = StrictJson.Parse(text, file);
        var reader = new StrictJson(file);
        var root = document.RootElement;
        reader.ExpectObject(root, "$", SceneKeys);

        var format = reader.Required(root, "$", "format");
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw reader.Fail("$.format", $"expected scene format {FormatVersion}, found {format.GetRawText()}");
        }

        var camera = ReadCamera(reader, root);
        var physics = ReadPhysics(reader, root);

        var objectsById = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var templates = CreateObjects(reader, root, "templates", isTemplate: true, objectsById, survivors: null);
        var objects = CreateObjects(reader, root, "objects", isTemplate: false, objectsById, survivors);
        SetComponents(reader, root, "templates", templates, objectsById);
        SetComponents(reader, root, "objects", objects, objectsById);
        return new SceneDefinition(file, camera, physics, templates, objects.Where(o => !o.HasScene).ToList());
    }

    private static CameraDefinition ReadCamera(StrictJson reader, JsonElement root)
    {
        var defaults = new CameraDefinition(new Vector3(0f, 0f, -10f), 5f, new RgbaColor(135, 190, 235, 255));
        if (!root.TryGetProperty("camera", out var camera))
        {
            return defaults;
        }

        reader.ExpectObject(camera, "$.camera", CameraKeys);
        var position = camera.TryGetProperty("position", out var p) ? reader.Vector3(p, "$.camera.position") : defaults.Position;
        var size = camera.TryGetProperty("orthographicSize", out var s) ? reader.PositiveFloat(s, "$.camera.orthographicSize") : defaults.OrthographicSize;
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
            settings.Gravity = reader.Vector3(gravity, "$.physics.gravity");
        }

        if (physics.TryGetProperty("gravity2D", out var gravity2D))
        {
            settings.Gravity2D = reader.Vector2(gravity2D, "$.physics.gravity2D");
        }

        if (physics.TryGetProperty("substeps", out var substeps))
        {
            var count = reader.Int(substeps, "$.physics.substeps");
            if (count is < 1 or > 64)
            {
                throw reader.Fail("$.physics.substeps", $"expected a whole number from 1 to 64, found {count}");
            }

            settings.Substeps = count;
        }

        return settings;
    }

    private static List<SceneObject> CreateObjects(StrictJson reader, JsonElement root, string key, bool isTemplate, Dictionary<string, SceneObject> objectsById, Func<string, SceneObject?>? survivors)
    {
        var made = new List<SceneObject>();
        if (!root.TryGetProperty(key, out var list))
        {
            return made;
        }

        reader.ExpectArray(list, $"$.{key}");
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index++}]";
            reader.ExpectObject(item, path, ObjectKeys);
            var id = reader.String(reader.Required(item, path, "id"), path + ".id");
            if (id.Length == 0 || id.Contains('#', StringComparison.Ordinal))
            {
                throw reader.Fail(path + ".id", $"expected a non-empty id without '#', found '{id}'");
            }

            if (objectsById.ContainsKey(id))
            {
                throw reader.Fail(path + ".id", $"expected a unique id, but '{id}' is used twice");
            }

            if (survivors?.Invoke(id) is { } survivor)
            {
                objectsById.Add(id, survivor);
                made.Add(survivor);
                continue;
            }

            var sceneObject = new SceneObject(id, templateId: null, isTemplate)
            {
                Position = item.TryGetProperty("position", out var position) ? reader.Vector3(position, path + ".position") : Vector3.Zero,
                Rotation = item.TryGetProperty("rotation", out var rotation) ? reader.Vector3(rotation, path + ".rotation") : Vector3.Zero,
                IsPersistent = item.TryGetProperty("persistent", out var persistent) && reader.Bool(persistent, path + ".persistent"),
            };
            if (item.TryGetProperty("active", out var active))
            {
                sceneObject.SetActiveSilently(reader.Bool(active, path + ".active"));
            }

            objectsById.Add(id, sceneObject);
            made.Add(sceneObject);
        }

        return made;
    }

    private void SetComponents(StrictJson reader, JsonElement root, string key, List<SceneObject> made, Dictionary<string, SceneObject> objectsById)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            return;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.{key}[{index}]";
            var owner = made[index++];
            if (owner.HasScene || !item.TryGetProperty("components", out var components))
            {
                continue;
            }

            reader.ExpectArray(components, path + ".components");
            var componentIndex = 0;
            foreach (var entry in components.EnumerateArray())
            {
                var componentPath = $"{path}.components[{componentIndex++}]";
                owner.AddComponent(CreateComponent(reader, entry, componentPath, owner, objectsById));
            }
        }
    }

    private Component CreateComponent(StrictJson reader, JsonElement entry, string path, SceneObject owner, Dictionary<string, SceneObject> objectsById)
    {
        reader.ExpectObject(entry, path, ComponentKeys);
        var typeName = reader.String(reader.Required(entry, path, "type"), path + ".type");
        if (!registry.TryGetType(typeName, out var type))
        {
            throw reader.Fail(path + ".type", $"unknown component type '{typeName}'; expected one of {string.Join(", ", registry.TypeNames)}");
        }

        var component = type.Create();
        if (!entry.TryGetProperty("fields", out var fields))
        {
            return component;
        }

        reader.ExpectObject(fields, path + ".fields", keys: null);
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.fields.{property.Name}";
            if (!type.Fields.TryGetValue(property.Name, out var field))
            {
                var known = type.Fields.Count == 0 ? "none" : string.Join(", ", type.Fields.Keys.Order(StringComparer.Ordinal));
                throw reader.Fail(fieldPath, $"unknown field '{property.Name}' of {typeName}; expected one of: {known}");
            }

            var context = new SceneValueContext(reader.File, fieldPath, objectsById, owner);
            field.Set(component, ReadValue(reader, property.Value, field.ValueType, context));
        }

        return component;
    }

    private object? ReadValue(StrictJson reader, JsonElement value, Type type, SceneValueContext context)
    {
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
            return reader.Int(value, path);
        }

        if (type == typeof(float))
        {
            return reader.Float(value, path);
        }

        if (type == typeof(string))
        {
            return reader.String(value, path);
        }

        if (type == typeof(Vector3))
        {
            return reader.Vector3(value, path);
        }

        if (type == typeof(Vector2))
        {
            return reader.Vector2(value, path);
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

            throw reader.Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found '{name}'");
        }

        if (type == typeof(SceneObject))
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var id = reader.String(value, path);
            return context.FindObject(id)
                ?? throw reader.Fail(path, $"expected the id of an object or template in this file, found '{id}'");
        }

        throw reader.Fail(path, $"fields of type {type.Name} cannot be set from a scene file");
    }
}
