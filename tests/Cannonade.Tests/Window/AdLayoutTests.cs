/*
 * Pins the rectangles AdLayout gives for a banner and for an ad's close button on a virtual screen
 * of a given size. The first tests compare them with worked coordinates. The later ones put points
 * to the close button's rectangle, directly and then through a letterbox's mapping to window
 * pixels and back.
 */
namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.AdClient;
using Cannonade.Window;

public sealed class AdLayoutTests
{
    /// <summary>
    /// The x is half the width left beside the banner, the y is 0 at the top or the height minus 50
    /// at the bottom. At 1281 by 721 the half is 480.5, expected as a whole 480.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, AdPosition.Bottom, 480, 670)]
    [InlineData(1024, 640, AdPosition.Bottom, 352, 590)]
    [InlineData(1281, 721, AdPosition.Bottom, 480, 671)]
    [InlineData(320, 50, AdPosition.Bottom, 0, 0)]
    [InlineData(1280, 720, AdPosition.Top, 480, 0)]
    public void A_banner_sits_centred_on_its_edge_at_its_own_size(int width, int height, AdPosition position, float x, float y)
    {
        var banner = AdLayout.Banner(new Vector2(width, height), AdSize.Banner, position);

        Assert.Equal(new VirtualRectangle(x, y, 320, 50), banner);
    }

    [Theory]
    [InlineData(1280, 720, 1200, 16)]
    [InlineData(1024, 640, 944, 16)]
    [InlineData(800, 1280, 720, 16)]
    public void The_close_button_is_a_square_in_the_top_right_corner(int width, int height, float x, float y)
    {
        var close = AdLayout.CloseButton(new Vector2(width, height));

        Assert.Equal(new VirtualRectangle(x, y, AdLayout.CloseButtonSide, AdLayout.CloseButtonSide), close);
        Assert.Equal(width - AdLayout.CloseButtonMargin, close.X + close.Width);
    }

    /// <summary>
    /// The button spans 1200 to 1264 across and 16 to 80 down. Its left and top edges count as
    /// inside, its right and bottom edges do not.
    /// </summary>
    [Theory]
    [InlineData(1232, 48, true)]
    [InlineData(1200, 16, true)]
    [InlineData(1263.9f, 79.9f, true)]
    [InlineData(1264, 48, false)]
    [InlineData(1232, 80, false)]
    [InlineData(1199.9f, 48, false)]
    [InlineData(1232, 15.9f, false)]
    [InlineData(640, 360, false)]
    [InlineData(1270, 5, false)]
    public void A_press_closes_the_ad_only_inside_the_close_button(float x, float y, bool inside)
    {
        var close = AdLayout.CloseButton(new Vector2(1280, 720));

        Assert.Equal(inside, close.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_pointer_on_the_drawn_close_button_in_a_letterboxed_window_hits_it()
    {
        var virtualSize = new Vector2(1280, 720);
        var letterbox = Letterbox.Fit(new Vector2(1920, 1200), virtualSize);
        var close = AdLayout.CloseButton(virtualSize);
        var drawnCentre = letterbox.VirtualToWindow(close.Centre);

        Assert.True(close.Contains(letterbox.WindowToVirtual(drawnCentre)));
        // One side up from the centre is 48 - 64 = -16 in virtual units, above the button's top at
        // 16. The scale turns that step into window pixels, the unit of drawnCentre.
        Assert.False(close.Contains(letterbox.WindowToVirtual(drawnCentre + new Vector2(0, -AdLayout.CloseButtonSide * letterbox.Scale))));
    }
}
