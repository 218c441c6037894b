namespace Cannonade.Testing;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Xunit;

/// <summary>The bounds check every registered component type gets: the game's in the game's tests, the host's in the host's.</summary>
public static class FieldRanges
{
    private static readonly Type[] Numeric = [typeof(int), typeof(float), typeof(Vector2), typeof(Vector3)];

    /// <summary>Every numeric field of <paramref name="type"/> declares a range and every default lies within it; so do texts' lengths, and object references name a template.</summary>
    public static void Check(ComponentType type)
    {
        var component = type.Create();
        foreach (var field in type.Fields.Values)
        {
            var value = field.Get(component);
            if (Array.IndexOf(Numeric, field.ValueType) >= 0)
            {
                Assert.True(field.HasRange, $"{type.Name}.{field.Name} declares no range");
                foreach (var number in Elements(value))
                {
                    Assert.InRange(number, field.Minimum, field.Maximum);
                }
            }
            else if (field.ValueType == typeof(string) && value is string text)
            {
                Assert.InRange(text.Length, 0, field.MaximumLength);
            }
            else if (field.ValueType == typeof(SceneObject))
            {
                Assert.True(field.TemplateReference is not null || value is null, $"{type.Name}.{field.Name}");
            }
        }
    }

    private static IEnumerable<double> Elements(object? value) => value switch
    {
        int number => [number],
        float number => [number],
        Vector2 vector => [vector.X, vector.Y],
        Vector3 vector => [vector.X, vector.Y, vector.Z],
        _ => [],
    };
}
