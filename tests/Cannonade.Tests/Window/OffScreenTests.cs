namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Window;

/// <summary>A box is left undrawn only when no turn of it can reach the screen, its shake overscan included.</summary>
public sealed class OffScreenTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Theory]
    // On the screen, and across each edge.
    [InlineData(640f, 360f, 50f, 50f, 0f, false)]
    [InlineData(-20f, 360f, 50f, 50f, 0f, false)]
    [InlineData(1300f, 360f, 50f, 50f, 0f, false)]
    [InlineData(640f, -20f, 50f, 50f, 0f, false)]
    [InlineData(640f, 740f, 50f, 50f, 0f, false)]
    // A long plank whose middle is off the screen but whose end, turned, may reach in.
    [InlineData(-150f, 360f, 400f, 20f, 0f, false)]
    // Clear of every edge, whatever its turn.
    [InlineData(-260f, 360f, 400f, 20f, 0f, true)]
    [InlineData(1400f, 360f, 50f, 50f, 0f, true)]
    [InlineData(640f, -60f, 50f, 50f, 0f, true)]
    [InlineData(640f, 800f, 50f, 50f, 0f, true)]
    // Just off, but the shake draws boxes past the edges.
    [InlineData(-60f, 360f, 50f, 50f, 20f, false)]
    public void A_box_is_off_the_screen_only_when_no_turn_of_it_reaches_in(float x, float y, float width, float height, float overscan, bool off) =>
        Assert.Equal(off, SceneDrawer.IsOffScreen(Screen, new Vector2(x, y), new Vector2(width, height), new Vector2(overscan)));
}
