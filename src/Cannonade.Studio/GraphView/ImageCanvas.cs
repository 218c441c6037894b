namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Draws into a Raylib <see cref="Image"/> in memory with Raylib's CPU image functions: no window,
/// no GPU. Main thread; dispose to free the image.
/// </summary>
internal sealed class ImageCanvas : IGraphCanvas, IDisposable
{
    private readonly ImageFont font;
    private Image image;

    /// <summary>A canvas of <paramref name="width"/> by <paramref name="height"/> pixels filled with <paramref name="background"/>, drawing text in <paramref name="font"/>.</summary>
    public ImageCanvas(int width, int height, Color background, ImageFont font)
    {
        this.font = font;
        image = Raylib.GenImageColor(width, height, background);
    }

    /// <summary>The image drawn so far; valid until the canvas is disposed.</summary>
    public Image Image => image;

    public void FillRectangle(BoxBounds bounds, Color color) =>
        Raylib.ImageDrawRectangleRec(ref image, Rounded(bounds), color);

    public void OutlineRectangle(BoxBounds bounds, float thickness, Color color) =>
        Raylib.ImageDrawRectangleLines(ref image, Rounded(bounds), Math.Max(1, (int)MathF.Round(thickness)), color);

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.ImageDrawLineEx(ref image, from, to, Math.Max(1, (int)MathF.Round(thickness)), color);

    public void Triangle(Vector2 first, Vector2 second, Vector2 third, Color color) =>
        Raylib.ImageDrawTriangle(ref image, first, second, third, color);

    public void Circle(Vector2 centre, float radius, Color color) =>
        Raylib.ImageDrawCircleV(ref image, centre, Math.Max(1, (int)MathF.Round(radius)), color);

    public void Text(string text, Vector2 topLeft, float size, Color color) =>
        font.Draw(ref image, text, topLeft, size, color);

    public float TextWidth(string text, float size) => font.Width(text, size);

    /// <summary>Shrinks the image by a whole <paramref name="factor"/>, averaging, so edges drawn at the larger size come out smooth.</summary>
    public void Shrink(int factor)
    {
        if (factor > 1)
        {
            Raylib.ImageResize(ref image, Math.Max(1, image.Width / factor), Math.Max(1, image.Height / factor));
        }
    }

    /// <summary>Writes the image as an opaque RGB PNG file (its alpha is dropped); false when it could not be written.</summary>
    public bool ExportPng(string path)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return Raylib.ExportImage(image, path);
    }

    public void Dispose() => Raylib.UnloadImage(image);

    private static Rectangle Rounded(BoxBounds bounds) =>
        new(MathF.Round(bounds.X), MathF.Round(bounds.Y), MathF.Round(bounds.Width), MathF.Round(bounds.Height));
}
