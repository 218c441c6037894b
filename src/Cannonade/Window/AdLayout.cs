namespace Cannonade.Window;

using System.Numerics;
using Cannonade.AdClient;

/// <summary>Where the test ads sit on the virtual screen. Pure: the same screen size gives the same rectangles.</summary>
internal static class AdLayout
{
    /// <summary>The close button's side in virtual pixels: large enough to hit with a finger.</summary>
    public const float CloseButtonSide = 64f;

    /// <summary>The gap between the close button and the screen's top and right edges.</summary>
    public const float CloseButtonMargin = 16f;

    /// <summary>
    /// A banner of <paramref name="size"/> (one virtual pixel per ad pixel), centred horizontally
    /// and flush with the top or bottom edge of a <paramref name="screenSize"/> screen. Left and
    /// top are whole pixels so its border stays crisp.
    /// </summary>
    public static VirtualRectangle Banner(Vector2 screenSize, AdSize size, AdPosition position)
    {
        var x = MathF.Floor((screenSize.X - size.Width) * 0.5f);
        var y = position == AdPosition.Top ? 0f : screenSize.Y - size.Height;
        return new VirtualRectangle(x, y, size.Width, size.Height);
    }

    /// <summary>A full-screen ad's close button: a square in the top-right corner of a <paramref name="screenSize"/> screen.</summary>
    public static VirtualRectangle CloseButton(Vector2 screenSize) =>
        new(screenSize.X - CloseButtonMargin - CloseButtonSide, CloseButtonMargin, CloseButtonSide, CloseButtonSide);
}
