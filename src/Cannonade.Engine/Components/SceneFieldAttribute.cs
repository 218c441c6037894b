namespace Cannonade.Engine.Components;

/// <summary>
/// Marks a field or property that scene files may set by name. Public fields of a component are scene
/// fields without the attribute; private ones need it, as do properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>Uses the member's own name in scene files.</summary>
    public SceneFieldAttribute()
    {
    }

    /// <summary>Uses <paramref name="name"/> in scene files.</summary>
    public SceneFieldAttribute(string name) => Name = name;

    /// <summary>The name scene files use, or null for the member's own name.</summary>
    public string? Name { get; }
}
