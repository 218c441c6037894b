/*
 * Checks how Letterbox.Fit places a 1280 by 720 virtual screen in windows of other shapes, and how
 * points map between the two. The first test pins scale and offset to worked numbers; the others
 * check properties of the mapping, such as corners meeting corners and one direction undoing the
 * other. Empty window sizes are covered as well.
 */
namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Window;

public sealed class LetterboxTests
{
    private static readonly Vector2 Virtual = new(1280, 720);

    /// <summary>
    /// The smaller of the two ratios sets the scale. For 800 by 800 that is 800 / 1280 = 0.625, so
    /// the picture is 450 high and the bars above and below are (800 - 450) / 2 = 175. At 1281 by
    /// 720 half of the spare pixel is 0.5, and the offset expected is 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]
    [InlineData(1280, 1000, 1f, 0f, 140f)]
    [InlineData(800, 800, 0.625f, 0f, 175f)]
    [InlineData(1281, 720, 1f, 0f, 0f)]
    public void Fits_uniformly_and_centres_on_whole_pixels(int windowWidth, int windowHeight, float scale, float offsetX, float offsetY)
    {
        var letterbox = Letterbox.Fit(new Vector2(windowWidth, windowHeight), Virtual);

        Assert.Equal(scale, letterbox.Scale, 6);
        // Compared exactly, which works because the offsets are whole pixels.
        Assert.Equal(new Vector2(offsetX, offsetY), letterbox.Offset);
        Assert.True(letterbox.ScaledSize.X <= windowWidth && letterbox.ScaledSize.Y <= windowHeight);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(1700, 600)]
    [InlineData(333, 977)]
    public void The_drawn_picture_maps_back_onto_the_virtual_screen(int windowWidth, int windowHeight)
    {
        var letterbox = Letterbox.Fit(new Vector2(windowWidth, windowHeight), Virtual);
        var topLeft = letterbox.Offset;
        var bottomRight = letterbox.Offset + letterbox.ScaledSize;

        AssertClose(Vector2.Zero, letterbox.WindowToVirtual(topLeft));
        AssertClose(Virtual, letterbox.WindowToVirtual(bottomRight));
        AssertClose(Virtual * 0.5f, letterbox.WindowToVirtual((topLeft + bottomRight) * 0.5f));
    }

    /// <summary>
    /// The last row starts from a point outside the virtual screen, so it would fail if either
    /// direction clamped its result.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100f, 200f)]
    [InlineData(1000, 1000, 640f, 360f)]
    [InlineData(700, 1300, 1279f, 1f)]
    [InlineData(1700, 600, -20f, 800f)]
    public void Window_to_virtual_undoes_virtual_to_window(int windowWidth, int windowHeight, float x, float y)
    {
        var letterbox = Letterbox.Fit(new Vector2(windowWidth, windowHeight), Virtual);
        var point = new Vector2(x, y);

        AssertClose(point, letterbox.WindowToVirtual(letterbox.VirtualToWindow(point)));
    }

    [Fact]
    public void A_pointer_on_a_bar_lands_outside_the_virtual_screen()
    {
        // The scale is 1 with bars 320 wide on the left and right, so window x = 10 maps to -310
        // and x = 1910 to 1590.
        var letterbox = Letterbox.Fit(new Vector2(1920, 720), Virtual);

        Assert.True(letterbox.WindowToVirtual(new Vector2(10, 360)).X < 0f);
        Assert.True(letterbox.WindowToVirtual(new Vector2(1910, 360)).X > Virtual.X);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    public void A_minimised_window_keeps_the_mapping_finite(int windowWidth, int windowHeight)
    {
        // A scale of zero would make the way back to virtual coordinates divide by zero, so the
        // scale must stay positive even for an empty window.
        var letterbox = Letterbox.Fit(new Vector2(windowWidth, windowHeight), Virtual);
        var mapped = letterbox.WindowToVirtual(new Vector2(5, 5));

        Assert.True(letterbox.Scale > 0f);
        Assert.True(float.IsFinite(mapped.X) && float.IsFinite(mapped.Y));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
