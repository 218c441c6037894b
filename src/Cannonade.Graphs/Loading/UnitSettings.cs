namespace Cannonade.Graphs.Loading;

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Variables;

/// <summary>
/// The unit-specific keys of one unit entry in a graph file, as <see cref="Units.Unit.ReadSettings"/>
/// sees them. Every read checks the value and fails the load with the file and JSON path; keys no
/// read asks for are refused as unknown. Valid only during <see cref="Units.Unit.ReadSettings"/>.
/// </summary>
public sealed class UnitSettings
{
    private readonly JsonElement entry;
    private readonly string path;
    private readonly GraphLoadContext context;
    private readonly List<string> knownKeys;

    internal UnitSettings(JsonElement entry, string path, GraphLoadContext context, IEnumerable<string> commonKeys)
    {
        this.entry = entry;
        this.path = path;
        this.context = context;
        knownKeys = [.. commonKeys];
    }

    /// <summary>Fails the load at the key <paramref name="key"/> of this unit entry.</summary>
    public SceneLoadException Fail(string key, string problem) => context.Json.Fail($"{path}.{key}", problem);

    /// <summary>True when the entry has <paramref name="key"/>.</summary>
    public bool Has(string key)
    {
        Know(key);
        return entry.TryGetProperty(key, out _);
    }

    /// <summary>A required string.</summary>
    public string Text(string key) => context.Json.String(Required(key), $"{path}.{key}");

    /// <summary>A required number.</summary>
    public double Number(string key)
    {
        var value = Required(key);
        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
            ? number
            : throw Fail(key, $"expected a number, found {StrictJson.Describe(value)}");
    }

    /// <summary>A required true or false.</summary>
    public bool Boolean(string key) => Required(key).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(key, $"expected true or false, found {StrictJson.Describe(Required(key))}"),
    };

    /// <summary>An optional whole number from <paramref name="minimum"/> to <paramref name="maximum"/>.</summary>
    public int Integer(string key, int defaultValue, int minimum, int maximum)
    {
        Know(key);
        if (!entry.TryGetProperty(key, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= minimum && number <= maximum
            ? number
            : throw Fail(key, $"expected a whole number from {minimum} to {maximum}, found {StrictJson.Describe(value)}");
    }

    /// <summary>
    /// An optional object id of the scene file, checked now; null when the key is absent, which
    /// units read as "the graph's own object". The slot gives each load's object with that id.
    /// </summary>
    public ObjectSlot? TargetObject(string key)
    {
        Know(key);
        if (!entry.TryGetProperty(key, out var value))
        {
            return null;
        }

        var id = context.Json.String(value, $"{path}.{key}");
        return context.Bind(id)
            ?? throw Fail(key, $"expected the id of an object or template in scene '{context.Scene.File}', found '{id}'; leave the key out for the graph's own object");
    }

    /// <summary>The object <paramref name="slot"/> holds in the load being read, for what a unit takes from it at load time.</summary>
    internal SceneObject LoadedObject(ObjectSlot slot) => context.BoundObject(slot);

    /// <summary>
    /// A required path of a scene file relative to the scene being loaded; it must stay inside that
    /// scene's folder and exist now. Returned as written, for <see cref="Scene.RequestLoad"/>.
    /// </summary>
    public string ScenePath(string key)
    {
        var relative = Text(key);
        string full;
        try
        {
            full = ContentPath.Resolve(context.Scene.File, $"{path}.{key}", relative);
        }
        catch (SceneLoadException exception)
        {
            throw Fail(key, exception.Problem);
        }

        return ContentFile.Exists(full) ? relative : throw Fail(key, $"expected an existing scene file relative to '{context.Scene.File}', found '{relative}'");
    }

    /// <summary>A required registered scene component type name, resolved to its CLR type.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public Type ComponentType(string key)
    {
        var name = Text(key);
        return context.Components.TryGetType(name, out var type)
            ? type.Type
            : throw Fail(key, $"unknown component type '{name}'; expected one of {string.Join(", ", context.Components.TypeNames)}");
    }

    /// <summary>
    /// A required method name of <paramref name="componentType"/> that is public, parameterless,
    /// void and marked <see cref="GraphCallableAttribute"/>; anything else fails the load.
    /// </summary>
    public MethodInfo CallableMethod(string key, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type componentType)
    {
        var name = Text(key);
        var callable = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(method => method.GetCustomAttribute<GraphCallableAttribute>() is not null
                && method.GetParameters().Length == 0 && method.ReturnType == typeof(void))
            .ToArray();
        var names = callable.Length == 0 ? "none" : string.Join(", ", callable.Select(method => method.Name).Order(StringComparer.Ordinal));
        if (callable.FirstOrDefault(method => method.Name == name) is { } found)
        {
            return found;
        }

        var exists = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(method => method.Name == name);
        var problem = exists
            ? $"method '{name}' of {componentType.Name} is not callable from graphs (it needs [GraphCallable], no parameters and no result)"
            : $"{componentType.Name} has no method '{name}'";
        throw Fail(key, $"{problem}; callable methods: {names}");
    }

    /// <summary>A required name of a variable declared in the graph's "variables".</summary>
    public GraphVariable GraphVariable(string key)
    {
        var name = Text(key);
        var declared = context.Variables;
        return declared.FirstOrDefault(variable => variable.Name == name)
            ?? throw Fail(key, $"unknown graph variable '{name}'; declared: {(declared.Count == 0 ? "none" : string.Join(", ", declared.Select(v => v.Name)))}");
    }

    internal void CheckNoUnknownKeys(string typeName)
    {
        foreach (var property in entry.EnumerateObject())
        {
            if (!knownKeys.Contains(property.Name))
            {
                throw Fail(property.Name, $"unknown key '{property.Name}' of a {typeName} unit; expected one of: {string.Join(", ", knownKeys)}");
            }
        }
    }

    private JsonElement Required(string key)
    {
        Know(key);
        return entry.TryGetProperty(key, out var value) ? value : throw context.Json.Fail(path, $"missing key '{key}'");
    }

    private void Know(string key)
    {
        if (!knownKeys.Contains(key))
        {
            knownKeys.Add(key);
        }
    }
}
