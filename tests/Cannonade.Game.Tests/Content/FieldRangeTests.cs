namespace Cannonade.Game.Tests.Content;

/// <summary>Every value a scene can set is bounded where it is declared, and what a scene leaves out is within those bounds.</summary>
public sealed class FieldRangeTests
{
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
        FieldRanges.Check(type);
    }
}
