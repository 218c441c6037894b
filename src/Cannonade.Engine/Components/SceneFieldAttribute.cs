namespace Cannonade.Engine.Components;

/// <summary>
/// Marks a field or property that scene files may set by name. Public fields of a component are scene
/// fields without the attribute; private ones need it, as do properties. <see cref="Minimum"/> and
/// <see cref="Maximum"/> bound a number (each element of a vector) and <see cref="MaximumLength"/> a
/// text; the loader refuses a value outside them, so whatever loads is safe to simulate and draw.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>The longest text a scene field takes unless it says otherwise.</summary>
    public const int DefaultMaximumLength = 1000;

    /// <summary>Uses the member's own name in scene files.</summary>
    public SceneFieldAttribute()
    {
    }

    /// <summary>Uses <paramref name="name"/> in scene files.</summary>
    public SceneFieldAttribute(string name) => Name = name;

    /// <summary>The name scene files use, or null for the member's own name.</summary>
    public string? Name { get; }

    /// <summary>The smallest number allowed, inclusive; without it any finite number down to the type's own limit.</summary>
    public double Minimum { get; set; } = double.NegativeInfinity;

    /// <summary>The largest number allowed, inclusive; without it any finite number up to the type's own limit.</summary>
    public double Maximum { get; set; } = double.PositiveInfinity;

    /// <summary>The most characters a text value may have.</summary>
    public int MaximumLength { get; set; } = DefaultMaximumLength;

    /// <summary>True when the field declares a numeric range of its own.</summary>
    public bool HasRange => !double.IsInfinity(Minimum) || !double.IsInfinity(Maximum);
}
