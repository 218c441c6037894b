namespace Cannonade.Window;

using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

/// <summary>
/// Draws and measures all of the window's text in the game's TrueType font (DejaVu Sans Bold,
/// content/fonts/). The font is rasterised once, when the window opens, at a few pixel sizes; text
/// is drawn from the smallest of them at least as large as asked for, scaled down with bilinear
/// filtering, so every size stays smooth. Without the font file it falls back to Raylib's built-in
/// font, drawn as Raylib's own text calls draw it. Needs an open window; dispose before closing it.
/// Main thread only; drawing and measuring allocate nothing managed.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    /// <summary>The font's file, in the content folder's fonts/.</summary>
    public const string FontFileName = "DejaVuSans-Bold.ttf";

    // Raylib's built-in font is 10 pixels high; its own text calls space letters by a tenth of the size.
    private const int BuiltInFontSize = 10;

    // Each size is at most 1.5 times the one below: shrinking a glyph by less than that keeps it sharp.
    private static readonly int[] RasterSizes = [16, 24, 32, 48, 64, 96];

    private readonly Font[] fonts;

    private TextDrawer(Font[] fonts) => this.fonts = fonts;

    /// <summary>Whether the TrueType font is in use; false when the built-in font stands in for it.</summary>
    public bool HasTrueTypeFont => fonts.Length > 0;

    /// <summary>
    /// Loads the font from <paramref name="fontPath"/>. When the file is missing or unreadable,
    /// logs one warning on <paramref name="log"/> and uses Raylib's built-in font instead.
    /// </summary>
    public static unsafe TextDrawer Load(string fontPath, ILogger log)
    {
        // Read into native memory and freed once rasterised: a managed copy would stay on the managed
        // heap all session, since a game that allocates nothing per frame never collects it.
        byte* data;
        int length;
        try
        {
            using var file = File.OpenHandle(fontPath);
            length = (int)Math.Min(RandomAccess.GetLength(file), int.MaxValue);
            data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
            try
            {
                for (var done = 0; done < length;)
                {
                    var read = RandomAccess.Read(file, new Span<byte>(data + done, length - done), done);
                    if (read == 0)
                    {
                        length = done;
                        break;
                    }

                    done += read;
                }
            }
            catch
            {
                NativeMemory.Free(data);
                throw;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("{Path}: cannot read the game's font ({Reason}); text is drawn in Raylib's built-in font", fontPath, exception.Message);
            return new TextDrawer([]);
        }

        try
        {
            return Rasterise(data, length, fontPath, log);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static unsafe TextDrawer Rasterise(byte* data, int length, string fontPath, ILogger log)
    {
        var fonts = new Font[RasterSizes.Length];
        fixed (byte* fileType = ".ttf\0"u8)
        {
            for (var i = 0; i < RasterSizes.Length; i++)
            {
                // No code point list: the printable ASCII range, all the game's text uses.
                var font = Raylib.LoadFontFromMemory((sbyte*)fileType, data, length, RasterSizes[i], null, 0);
                if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    for (var loaded = 0; loaded < i; loaded++)
                    {
                        Raylib.UnloadFont(fonts[loaded]);
                    }

                    log.LogWarning("{Path}: not a TrueType font Raylib can read; text is drawn in Raylib's built-in font", fontPath);
                    return new TextDrawer([]);
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
                fonts[i] = font;
            }
        }

        return new TextDrawer(fonts);
    }

    /// <summary>The size of <paramref name="text"/> drawn <paramref name="size"/> pixels high, in pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        var font = FontFor(size);
        return Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    /// <summary>Draws <paramref name="text"/> <paramref name="size"/> pixels high with its top-left corner at <paramref name="topLeft"/> (rounded to a whole pixel).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        var font = FontFor(size);
        var position = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Raylib.DrawTextEx(font, text, position, size, Spacing(size), color);
    }

    /// <summary>Draws <paramref name="text"/> <paramref name="size"/> pixels high, centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color)
    {
        var width = Measure(text, size).X;
        Draw(text, new Vector2(centre.X - (width * 0.5f), centre.Y - (size * 0.5f)), size, color);
    }

    /// <summary>Frees the font's textures.</summary>
    public void Dispose()
    {
        foreach (var font in fonts)
        {
            Raylib.UnloadFont(font);
        }
    }

    // Raylib keeps a copy of every glyph's pixels beside the atlas (about 2 MB over the six sizes),
    // only for drawing text into images on the CPU, which the game never does. Unloading the font
    // later frees the emptied images as a no-op.
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private Font FontFor(float size)
    {
        if (fonts.Length == 0)
        {
            return Raylib.GetFontDefault();
        }

        for (var i = 0; i < RasterSizes.Length; i++)
        {
            if (RasterSizes[i] >= size)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
    }

    // TrueType advances already space the letters; the built-in font needs Raylib's own gap.
    private float Spacing(float size) => fonts.Length == 0 ? MathF.Floor(MathF.Max(size, BuiltInFontSize) / BuiltInFontSize) : 0f;
}
