namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Studio.GraphView;

/// <summary>Box rectangles: boxes that only touch do not overlap, and a point on the edge is inside (the pointer picks it).</summary>
public sealed class BoxBoundsTests
{
    private static readonly BoxBounds Box = new(10, 20, 100, 50);

    [Theory]
    [InlineData(50, 40, 20, 20, true)] // inside
    [InlineData(0, 0, 200, 200, true)] // around it
    [InlineData(105, 65, 20, 20, true)] // over the bottom-right corner
    [InlineData(0, 10, 11, 11, true)] // over the top-left corner by one pixel
    [InlineData(110, 20, 10, 50, false)] // touching the right edge
    [InlineData(0, 20, 10, 50, false)] // touching the left edge
    [InlineData(10, 70, 100, 10, false)] // touching the bottom edge
    [InlineData(10, 10, 100, 10, false)] // touching the top edge
    [InlineData(200, 200, 5, 5, false)] // far away
    public void Boxes_overlap_only_when_they_share_area(float x, float y, float width, float height, bool overlaps)
    {
        var other = new BoxBounds(x, y, width, height);

        Assert.Equal(overlaps, Box.Overlaps(other));
        Assert.Equal(overlaps, other.Overlaps(Box));
    }

    [Theory]
    [InlineData(50, 40, true)]
    [InlineData(10, 20, true)]
    [InlineData(110, 70, true)]
    [InlineData(110, 20, true)]
    [InlineData(9.9f, 40, false)]
    [InlineData(110.1f, 40, false)]
    [InlineData(50, 19.9f, false)]
    [InlineData(50, 70.1f, false)]
    public void A_point_on_the_edge_is_inside(float x, float y, bool inside)
    {
        Assert.Equal(inside, Box.Contains(new Vector2(x, y)));
        Assert.Equal((110f, 70f), (Box.Right, Box.Bottom));
    }
}
