namespace Cannonade.Engine.Loading;

using System.Reflection;
using Cannonade.Engine.Components;

/// <summary>A member of a component type that scene files may set, by its scene name, with the values it accepts.</summary>
public sealed class SceneField
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal SceneField(string name, FieldInfo field)
        : this(name, field.FieldType, field)
    {
        this.field = field;
    }

    internal SceneField(string name, PropertyInfo property)
        : this(name, property.PropertyType, property)
    {
        this.property = property;
    }

    private SceneField(string name, Type valueType, MemberInfo member)
    {
        Name = name;
        ValueType = valueType;
        var declared = member.GetCustomAttribute<SceneFieldAttribute>() ?? new SceneFieldAttribute();
        Minimum = declared.Minimum;
        Maximum = declared.Maximum;
        MaximumLength = declared.MaximumLength;
        HasRange = declared.HasRange;
        TemplateReference = member.GetCustomAttribute<TemplateReferenceAttribute>();
    }

    /// <summary>The name in scene files.</summary>
    public string Name { get; }

    /// <summary>The member's type.</summary>
    public Type ValueType { get; }

    /// <summary>The smallest number allowed (each element of a vector), or negative infinity for any finite number.</summary>
    public double Minimum { get; }

    /// <summary>The largest number allowed (each element of a vector), or positive infinity for any finite number.</summary>
    public double Maximum { get; }

    /// <summary>True when the member declares its own numeric range.</summary>
    public bool HasRange { get; }

    /// <summary>The most characters a text value may have.</summary>
    public int MaximumLength { get; }

    /// <summary>Set when the member names an object its component copies at run time; the loader then checks the reference.</summary>
    public TemplateReferenceAttribute? TemplateReference { get; }

    internal void Set(object component, object? value)
    {
        if (field is not null)
        {
            field.SetValue(component, value);
        }
        else
        {
            property!.SetValue(component, value);
        }
    }

    /// <summary>The member's current value on <paramref name="component"/>, a component of the type that has this field.</summary>
    public object? Get(object component) => field is not null ? field.GetValue(component) : property!.GetValue(component);
}
