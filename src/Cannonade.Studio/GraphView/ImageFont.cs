namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Engine.Loading;
using Raylib_cs;

/// <summary>
/// The game's TrueType font rasterised on the CPU, one glyph set per pixel size, for drawing text
/// into images and measuring it. Needs no window: glyphs come from Raylib's font data and atlas
/// functions, never from a texture, so nothing touches the GPU. Printable ASCII only (other
/// characters draw as '?'). Main thread; dispose to free the glyphs.
/// </summary>
internal sealed unsafe class ImageFont : IDisposable
{
    private const int FirstCharacter = 32;
    private const int CharacterCount = 95;
    private const int AtlasPadding = 2;

    private readonly byte[] data;
    private readonly Dictionary<int, GlyphSet> sets = [];

    private ImageFont(byte[] data) => this.data = data;

    /// <summary>Reads the font file at <paramref name="path"/>.</summary>
    /// <exception cref="SceneLoadException">The file is missing, unreadable or not a font Raylib reads.</exception>
    public static ImageFont Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(path, "$", $"expected the game's TrueType font ({exception.Message}); reinstall the game's content folder");
        }

        var font = new ImageFont(bytes);
        if (font.Set(12).Count == 0)
        {
            font.Dispose();
            throw new SceneLoadException(path, "$", "expected a TrueType font Raylib can read; reinstall the game's content folder");
        }

        return font;
    }

    /// <summary>The width in pixels of <paramref name="text"/> drawn <paramref name="size"/> pixels high.</summary>
    public float Width(string text, float size)
    {
        var set = Set(size);
        var width = 0f;
        foreach (var character in text)
        {
            width += set.Advance(character);
        }

        return width;
    }

    /// <summary>Draws <paramref name="text"/> <paramref name="size"/> pixels high into <paramref name="image"/>, top-left corner at <paramref name="topLeft"/>.</summary>
    public void Draw(ref Image image, string text, Vector2 topLeft, float size, Color color)
    {
        var set = Set(size);
        var x = MathF.Round(topLeft.X);
        var y = MathF.Round(topLeft.Y);
        foreach (var character in text)
        {
            var glyph = set.Glyph(character);
            if (character != ' ' && glyph.Image.Width > 0)
            {
                var source = new Rectangle(0, 0, glyph.Image.Width, glyph.Image.Height);
                var target = new Rectangle(x + glyph.OffsetX, y + glyph.OffsetY, glyph.Image.Width, glyph.Image.Height);
                Raylib.ImageDraw(ref image, glyph.Image, source, target, color);
            }

            x += set.Advance(character);
        }
    }

    /// <summary>Frees every glyph set.</summary>
    public void Dispose()
    {
        foreach (var set in sets.Values)
        {
            set.Free();
        }

        sets.Clear();
    }

    private GlyphSet Set(float size)
    {
        var pixels = Math.Clamp((int)MathF.Round(size), 4, 400);
        if (!sets.TryGetValue(pixels, out var set))
        {
            set = GlyphSet.Rasterise(data, pixels);
            sets.Add(pixels, set);
        }

        return set;
    }

    // One size of the font: glyph images with the alpha in their alpha channel, as Raylib's image text drawing wants.
    private sealed class GlyphSet
    {
        private readonly GlyphInfo* glyphs;

        private GlyphSet(GlyphInfo* glyphs, int count)
        {
            this.glyphs = glyphs;
            Count = count;
        }

        public int Count { get; }

        public static GlyphSet Rasterise(byte[] data, int pixels)
        {
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, pixels, null, CharacterCount, FontType.Default);
            }

            if (glyphs == null)
            {
                return new GlyphSet(null, 0);
            }

            // The atlas turns each glyph's grey levels into alpha over white; each glyph is cut back out of it.
            Rectangle* rectangles = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &rectangles, CharacterCount, pixels, AtlasPadding, 0);
            for (var i = 0; i < CharacterCount; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, rectangles[i]);
            }

            Raylib.UnloadImage(atlas);
            Raylib.MemFree(rectangles);
            return new GlyphSet(glyphs, CharacterCount);
        }

        public GlyphInfo Glyph(char character)
        {
            var at = character - FirstCharacter;
            return glyphs[at is >= 0 and < CharacterCount ? at : '?' - FirstCharacter];
        }

        public float Advance(char character)
        {
            if (Count == 0)
            {
                return 0f;
            }

            var glyph = Glyph(character);
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
        }

        public void Free()
        {
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, Count);
            }
        }
    }
}
