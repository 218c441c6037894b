namespace Cannonade.Engine.Loading;

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Cannonade.Engine.Components;

/// <summary>A registered component type: its scene name, how to make one, and its scene fields.</summary>
public sealed class ComponentType
{
    private readonly Func<Component> factory;

    internal ComponentType(string name, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, Func<Component> factory)
    {
        Name = name;
        Type = type;
        this.factory = factory;
        Fields = DiscoverFields(type);
    }

    /// <summary>The name scene files use.</summary>
    public string Name { get; }

    /// <summary>The CLR type.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public Type Type { get; }

    /// <summary>The scene fields by scene name.</summary>
    public IReadOnlyDictionary<string, SceneField> Fields { get; }

    /// <summary>Makes a new component of this type with its default field values, as the loader does before setting fields.</summary>
    public Component Create() => factory();

    private static Dictionary<string, SceneField> DiscoverFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var fields = new Dictionary<string, SceneField>(StringComparer.Ordinal);
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in current.GetFields(flags))
            {
                var marked = field.GetCustomAttribute<SceneFieldAttribute>();
                var excluded = field.GetCustomAttribute<NotSceneFieldAttribute>() is not null;
                if (excluded || field.IsInitOnly || (marked is null && !field.IsPublic))
                {
                    continue;
                }

                var name = marked?.Name ?? field.Name;
                fields.TryAdd(name, new SceneField(name, field));
            }

            foreach (var property in current.GetProperties(flags))
            {
                if (property.GetCustomAttribute<SceneFieldAttribute>() is { } marked && property.SetMethod is not null)
                {
                    var name = marked.Name ?? property.Name;
                    fields.TryAdd(name, new SceneField(name, property));
                }
            }
        }

        return fields;
    }
}
