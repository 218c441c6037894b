/*
 * Checks the limits that component fields declare against the values of a newly created component.
 * The theory takes its rows from the game's own registry, so a newly registered component is
 * covered without a change here. Each test builds its own world and looks the type up again by
 * name.
 */
namespace Cannonade.Game.Tests.Content;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;

/// <summary>Every value a scene can set is bounded where it is declared, and what a scene leaves out is within those bounds.</summary>
public sealed class FieldRangeTests
{
    /// <summary>
    /// Keep in step with Elements: a type listed only here would need a range, but its default
    /// would not be compared with it.
    /// </summary>
    private static readonly Type[] Numeric = [typeof(int), typeof(float), typeof(Vector2), typeof(Vector3)];

    public static TheoryData<string> ComponentTypes
    {
        get
        {
            using var game = new GameWorld();
            return new TheoryData<string>(game.Registry.TypeNames);
        }
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void Every_numeric_field_declares_a_range_and_every_default_lies_within_it(string typeName)
    {
        using var game = new GameWorld();
        Assert.True(game.Registry.TryGetType(typeName, out var type));
        var component = type.Create();

        foreach (var field in type.Fields.Values)
        {
            var value = field.Get(component);
            if (Array.IndexOf(Numeric, field.ValueType) >= 0)
            {
                Assert.True(field.HasRange, $"{typeName}.{field.Name} declares no range");
                // A vector's range applies to each of its elements, not to its length.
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
                // A reference to a scene object must start as null unless the field declares a
                // template reference.
                Assert.True(field.TemplateReference is not null || value is null, $"{typeName}.{field.Name}");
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
