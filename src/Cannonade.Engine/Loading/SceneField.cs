namespace Cannonade.Engine.Loading;

using System.Reflection;

/// <summary>A member of a component type that scene files may set, by its scene name.</summary>
public sealed class SceneField
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal SceneField(string name, FieldInfo field)
    {
        Name = name;
        this.field = field;
        ValueType = field.FieldType;
    }

    internal SceneField(string name, PropertyInfo property)
    {
        Name = name;
        this.property = property;
        ValueType = property.PropertyType;
    }

    /// <summary>The name in scene files.</summary>
    public string Name { get; }

    /// <summary>The member's type.</summary>
    public Type ValueType { get; }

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
}
