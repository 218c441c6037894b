namespace Cannonade.Window;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// The window's icon, drawn when the window opens rather than shipped as a file: a dark cannon,
/// barrel raised, on a round patch of sky, so it reads on light and dark task bars alike.
/// </summary>
internal static class WindowIcon
{
    private const int Size = 64;

    private static readonly Color Sky = new(110, 170, 225, 255);
    private static readonly Color Iron = new(38, 42, 52, 255);
    private static readonly Color Wood = new(120, 78, 44, 255);

    /// <summary>Draws the icon and gives it to the open window.</summary>
    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        try
        {
            Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, (Size / 2) - 1, Sky);
            // The barrel, raised towards the top right, with a thicker muzzle ring at its end.
            Raylib.ImageDrawLineEx(ref image, new Vector2(20, 42), new Vector2(47, 17), 13, Iron);
            Raylib.ImageDrawLineEx(ref image, new Vector2(44, 20), new Vector2(49, 15), 17, Iron);
            // The carriage and its wheel.
            Raylib.ImageDrawRectangle(ref image, 12, 40, 26, 9, Wood);
            Raylib.ImageDrawCircle(ref image, 25, 47, 10, Iron);
            Raylib.ImageDrawCircle(ref image, 25, 47, 4, Wood);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
