namespace Cannonade.Tests.Editing;

using System.Numerics;
using Cannonade.Studio.Editing;

/// <summary>The grips of a selected object: which one a press finds, how a corner resizes with the opposite corner held, and how the top grip turns.</summary>
public sealed class HandlesTests
{
    // A 2 by 1 plank centred at (1, 1).
    private static readonly EditedObject Plank = new("plank", new Vector3(1f, 1f, 1f), 0f, new Vector2(2f, 1f));

    [Theory]
    [InlineData(0.02f, 0.5f, "LowerLeft")]
    [InlineData(2f, 1.45f, "UpperRight")]
    [InlineData(1f, 2.05f, "Rotate")]
    [InlineData(1f, 1f, "None")]
    public void A_press_finds_the_grip_within_reach(float x, float y, string expected) =>
        Assert.Equal(Enum.Parse<Handle>(expected), Handles.Under(Plank, new Vector2(x, y), reach: 0.1f, lift: 0.5f));

    [Theory]
    // Upright: the upper right corner pulled out; the lower left corner stays at (0, 0.5).
    [InlineData(0f, "UpperRight", 3.1f, 2.1f, 3f, 1.5f, 1.5f, 1.25f)]
    // The lower left corner pulled past the fixed one: the sides stay positive and the corner stays on its own side.
    [InlineData(0f, "LowerLeft", 2.6f, 1.6f, 0.5f, 0.25f, 1.75f, 1.375f)]
    // A plank turned a quarter: its own upper right corner is at world (0.5, 2); the opposite one, (1.5, 0), stays.
    [InlineData(90f, "UpperRight", 0f, 3f, 3f, 1.5f, 0.75f, 1.5f)]
    // Never thinner than the grid.
    [InlineData(0f, "UpperRight", 0f, 0.5f, 0.25f, 0.25f, 0.125f, 0.625f)]
    public void A_corner_resizes_on_the_grid_with_the_opposite_corner_held(float degrees, string corner, float toX, float toY, float width, float height, float centreX, float centreY)
    {
        var resized = Handles.Resize(Plank with { Degrees = degrees }, Enum.Parse<Handle>(corner), new Vector2(toX, toY), grid: 0.25f);

        Assert.Equal(width, resized.Size.X, 4);
        Assert.Equal(height, resized.Size.Y, 4);
        Assert.Equal(centreX, resized.Position.X, 4);
        Assert.Equal(centreY, resized.Position.Y, 4);
    }

    [Theory]
    [InlineData(1f, 5f, true, 0f)]
    [InlineData(5f, 1.1f, true, -90f)]
    [InlineData(-3f, 0.2f, true, 105f)]
    [InlineData(1f, -3f, true, 180f)]
    [InlineData(2f, 3f, false, -26.6f)]
    public void The_top_grip_turns_towards_the_pointer_in_steps_when_snapping(float x, float y, bool snap, float degrees) =>
        Assert.Equal(degrees, Handles.Rotate(Plank, new Vector2(x, y), snap).Degrees, 1);

    [Theory]
    // Edges within reach line up, the nearest first; otherwise the grabbed centre goes to the grid.
    [InlineData(2.55f, 3.6f, 2.5f, 3.5f, 1)]
    [InlineData(2.7f, 3.6f, 2.75f, 3.5f, 0)]
    // Both ways at once: the left edge to the right side, the lower edge to the top.
    [InlineData(2.45f, 1.4f, 2.5f, 1.5f, 2)]
    [InlineData(6.1f, 3.9f, 6f, 4f, 0)]
    public void A_moved_box_snaps_its_edges_to_others_or_else_its_centre_to_the_grid(float x, float y, float snappedX, float snappedY, int lines)
    {
        var snapping = new EdgeSnapping { Grid = 0.25f, Reach = 0.15f };
        var found = new List<SnapLine>();
        var moved = new WorldBox(new Vector2(x - 0.5f, y - 0.5f), new Vector2(x + 0.5f, y + 0.5f));
        // A box from (0, 0) to (2, 1): the moved box's left edge near its right edge snaps.
        var offset = snapping.Snap(moved, new Vector2(x, y), [new WorldBox(Vector2.Zero, new Vector2(2f, 1f))], found);

        Assert.Equal(snappedX, x + offset.X, 4);
        Assert.Equal(snappedY, y + offset.Y, 4);
        Assert.Equal(lines, found.Count);
    }
}
