namespace Cannonade.Game.Destruction;

using System.Text.Json;
using Cannonade.Engine.Loading;

/// <summary>
/// The materials file (<c>content/materials.json</c>): every <see cref="MaterialKind"/>'s density,
/// friction, restitution, strength, what it breaks into and its points, and the impact floor below
/// which nothing takes damage. Read strictly, once at start-up: a missing material, an unknown key
/// or a value out of range is one line naming the file, the place and what was expected.
/// </summary>
public sealed class MaterialTable
{
    /// <summary>The file's name in the content folder.</summary>
    public const string FileName = "materials.json";

    private static readonly string[] RootKeys = ["format", "impactFloor", "materials"];
    private static readonly string[] MaterialKeys = ["density", "friction", "restitution", "strength", "breaksInto", "points"];

    private readonly MaterialProperties[] properties;

    private MaterialTable(float impactFloor, MaterialProperties[] properties)
    {
        ImpactFloor = impactFloor;
        this.properties = properties;
    }

    /// <summary>The impulse a contact must rise by in one step before it damages anything.</summary>
    public float ImpactFloor { get; }

    /// <summary>The values of <paramref name="kind"/>.</summary>
    public MaterialProperties this[MaterialKind kind] => properties[(int)kind];

    /// <summary>Reads the table from <paramref name="path"/>.</summary>
    /// <exception cref="SceneLoadException">The file cannot be read or is not a valid materials file.</exception>
    public static MaterialTable Load(string path)
    {
        string text;
        try
        {
            text = ContentFile.ReadText(path);
        }
        catch (ContentFileException exception)
        {
            throw new SceneLoadException(path, "$", exception.Message);
        }

        return Read(text, path);
    }

    /// <summary>
    /// The materials file of the content folder <paramref name="file"/> lies in: the first
    /// <see cref="FileName"/> in its folder or one above it (content/ for content/scenes/levels/rules/...),
    /// or null for a file outside any content folder.
    /// </summary>
    public static string? FindAbove(string file)
    {
        for (var folder = Path.GetDirectoryName(Path.GetFullPath(file)); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            var candidate = Path.Combine(folder, FileName);
            if (ContentFile.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Reads the table from <paramref name="text"/>, naming <paramref name="file"/> in errors.</summary>
    /// <exception cref="SceneLoadException">The text is not a valid materials file.</exception>
    public static MaterialTable Read(string text, string file)
    {
        var json = new StrictJson(file);
        using var document = StrictJson.Parse(text, file);
        var root = document.RootElement;
        json.ExpectObject(root, "$", RootKeys);
        var format = json.Int(json.Required(root, "$", "format"), "$.format");
        if (format != 1)
        {
            throw json.Fail("$.format", $"expected format 1, found {format}");
        }

        var floor = json.Float(json.Required(root, "$", "impactFloor"), "$.impactFloor", 0, 1000);
        var materials = json.Required(root, "$", "materials");
        json.ExpectObject(materials, "$.materials", null);
        var kinds = Enum.GetValues<MaterialKind>();
        var read = new MaterialProperties?[kinds.Length];
        foreach (var entry in materials.EnumerateObject())
        {
            var path = $"$.materials.{entry.Name}";
            if (!Enum.TryParse<MaterialKind>(entry.Name, ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || int.TryParse(entry.Name, out _))
            {
                throw json.Fail(path, $"unknown material '{MessageText.Excerpt(entry.Name)}'; expected one of: {Names()}");
            }

            read[(int)kind] = ReadMaterial(json, entry.Value, path);
        }

        for (var i = 0; i < kinds.Length; i++)
        {
            if (read[i] is null)
            {
                throw json.Fail("$.materials", $"material '{Name(kinds[i])}' is missing; every one of {Names()} needs its values");
            }
        }

        return new MaterialTable(floor, [.. read.Select(entry => entry!)]);
    }

    /// <summary>A table of <paramref name="properties"/> in <see cref="MaterialKind"/> order, for tests and benchmarks.</summary>
    public static MaterialTable Of(float impactFloor, params MaterialProperties[] properties)
    {
        if (properties.Length != Enum.GetValues<MaterialKind>().Length)
        {
            throw new ArgumentException($"expected {Enum.GetValues<MaterialKind>().Length} materials", nameof(properties));
        }

        return new MaterialTable(impactFloor, properties);
    }

    private static MaterialProperties ReadMaterial(StrictJson json, JsonElement element, string path)
    {
        json.ExpectObject(element, path, MaterialKeys);
        var breaksText = json.String(json.Required(element, path, "breaksInto"), $"{path}.breaksInto");
        if (!Enum.TryParse<BreakResult>(breaksText, ignoreCase: true, out var breaksInto) || !Enum.IsDefined(breaksInto) || int.TryParse(breaksText, out _))
        {
            throw json.Fail($"{path}.breaksInto", $"expected one of: {string.Join(", ", Enum.GetNames<BreakResult>().Select(n => n.ToLowerInvariant()))}; found '{MessageText.Excerpt(breaksText)}'");
        }

        return new MaterialProperties(
            json.Float(json.Required(element, path, "density"), $"{path}.density", 0.001, 1000),
            json.Float(json.Required(element, path, "friction"), $"{path}.friction", 0, Engine.Physics.Collider.MaximumFriction),
            json.Float(json.Required(element, path, "restitution"), $"{path}.restitution", 0, 1),
            json.Float(json.Required(element, path, "strength"), $"{path}.strength", 0, 1_000_000),
            breaksInto,
            json.Int(json.Required(element, path, "points"), $"{path}.points", 0, 1_000_000));
    }

    private static string Name(MaterialKind kind) => kind.ToString().ToLowerInvariant();

    private static string Names() => string.Join(", ", Enum.GetValues<MaterialKind>().Select(Name));
}
