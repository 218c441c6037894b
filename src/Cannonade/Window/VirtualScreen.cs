namespace Cannonade.Window;

using System.Numerics;
using Cannonade.CommandLine;
using Raylib_cs;

/// <summary>
/// The game's fixed-resolution picture: a render texture the frame is drawn into in virtual
/// pixels, then shown letterboxed in the window, and saved as a PNG on request. Needs an open
/// window; dispose before closing it. Main thread only.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    // OpenGL blend constants: colours blend over what is there, while the picture's alpha builds
    // towards opaque, so translucent shapes do not punch see-through holes into the picture.
    private const int GlOne = 1;
    private const int GlSourceAlpha = 0x0302;
    private const int GlOneMinusSourceAlpha = 0x0303;
    private const int GlFunctionAdd = 0x8006;

    private readonly RenderTexture2D target;

    /// <summary>Creates the picture at <paramref name="size"/> virtual pixels.</summary>
    public VirtualScreen(Vector2 size)
    {
        Size = size;
        target = LoadColourOnly((int)size.X, (int)size.Y);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The picture's size in virtual pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Starts drawing into the picture, in virtual pixels; end with <see cref="EndDraw"/>.</summary>
    public void BeginDraw()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlOne, GlOneMinusSourceAlpha, GlFunctionAdd, GlFunctionAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the picture.</summary>
    public void EndDraw()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the picture into the window through <paramref name="letterbox"/>, on black bars. Call inside the window's drawing.</summary>
    public void Present(Letterbox letterbox)
    {
        Raylib.ClearBackground(Color.Black);
        // Render textures are stored upside down; a negative source height flips them back.
        var source = new Rectangle(0f, 0f, Size.X, -Size.Y);
        var scaled = letterbox.ScaledSize;
        var destination = new Rectangle(letterbox.Offset.X, letterbox.Offset.Y, scaled.X, scaled.Y);
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Saves the picture as it was last drawn to the PNG file at <paramref name="path"/>; throws <see cref="UsageException"/> if it cannot be written.</summary>
    public void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, path))
            {
                throw new UsageException($"{path}: cannot write the screenshot");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Checks before the run that a screenshot can be written to <paramref name="path"/>, so a bad
    /// path fails at once rather than after the last frame; throws <see cref="UsageException"/>.
    /// </summary>
    public static void CheckScreenshotPath(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"{path}: the screenshot is a PNG; expected a file name ending in .png");
        }

        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"{path}: cannot write the screenshot ({exception.Message})");
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadRenderTexture(target);

    // Raylib's own render texture carries a depth buffer as large as the picture (3.5 MB at
    // 1280x720); the game draws flat, in order, and never tests depth, so the picture has colour only.
    private static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var colour = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || colour.Id == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(colour.Id);
            // A driver that will not draw into colour alone still gets the picture, with Raylib's depth buffer.
            return Raylib.LoadRenderTexture(width, height);
        }

        return new RenderTexture2D { Id = framebuffer, Texture = colour };
    }
}
