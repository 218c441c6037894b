namespace Cannonade.Engine.Loading;

using System.Numerics;
using System.Text.Json;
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

    // Stamps and link checks of the files loads name, looked at again without allocating.
    private readonly ContentLookups lookups = new();

    /// <summary>Creates a loader that makes components from <paramref name="registry"/>.</summary>
    public SceneLoader(ComponentRegistry registry) => this.registry = registry;

    /// <summary>The component types this loader makes.</summary>
    public ComponentRegistry Registry => registry;

    /// <summary>
    /// Loads the scene at <paramref name="path"/>. With <paramref name="relativeTo"/> (the current
    /// scene's file), the path is a content reference resolved against that file's folder.
    /// <paramref name="filesRead"/>, when given, gets every file the load reads (the scene file first,
    /// then each file it names, once each) as it goes, so a caller still knows them when the load
    /// fails; the definition's <see cref="SceneDefinition.Files"/> is that same list.
    /// </summary>
    public SceneDefinition Load(string path, string? relativeTo = null, Func<string, SceneObject?>? survivors = null, List<string>? filesRead = null)
    {
        var file = relativeTo is null ? path : lookups.Resolve(relativeTo, "$", path);
        filesRead ??= [];
        ContentFiles.Add(filesRead, file);
        if (FindKeptParse(file, filesRead) is { } kept)
        {
            return Read(kept, file, survivors, filesRead);
        }

        // Taken before the read: a write during it makes the next load read again.
        var stamp = lookups.StampOf(file);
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
            return Parse(expansion.Root, file, survivors, filesRead, recipe: null, parse: null);
        }
        catch (SceneLoadException error)
        {
            throw Explained(expansion, error);
        }
    }

    // The error told where the designer finds it: in the prefab that placed the entry, if one did, and
    // by the object's id and the component's type, so the entry is found without counting.
    private static SceneLoadException Explained(PrefabExpansion expansion, SceneLoadException error)
    {
        var explained = expansion.Explain(error);
        return ObjectPath.Of(expansion.Root, error.JsonPath) is { } readable
            ? new SceneLoadException(explained.File, explained.JsonPath, explained.Problem, readable)
            : explained;
    }

    // recipe, when given, gets what the read made, for later loads of the same parse.
    // parse, when given, is the kept parse being read, for the definition.
    private SceneDefinition Parse(JsonElement root, string file, Func<string, SceneObject?>? survivors, List<string> filesRead, SceneRecipe? recipe, object? parse)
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
        if (recipe is not null)
        {
            recipe.Camera = camera;
            recipe.Physics = physics.Copy();
        }

        var objectsById = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        loads++;
        var templates = CreateObjects(reader, root, "templates", isTemplate: true, objectsById, survivors: null, out var templateOwners, recipe?.Templates);
        var objects = CreateObjects(reader, root, "objects", isTemplate: false, objectsById, survivors, out var objectOwners, recipe?.Objects);
        var placed = new List<PlacedComponent>();
        var keptFiles = new List<string>();
        SetComponents(reader, root, "templates", templates, templateOwners, objectsById, filesRead, keptFiles, placed, recipe?.Templates);
        SetComponents(reader, root, "objects", objects, objectOwners, objectsById, filesRead, keptFiles, placed, recipe?.Objects);
        CheckTemplateReferences(reader, placed);
        return new SceneDefinition(file, camera, physics, templates, objects.Where(o => !o.HasScene).ToList()) { Files = filesRead, KeptFiles = keptFiles, Parse = parse };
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
}
