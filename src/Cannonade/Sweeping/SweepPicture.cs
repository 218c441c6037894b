namespace Cannonade.Sweeping;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Raylib_cs;

/// <summary>
/// Draws a sweep as a heat map over its level, with Raylib's CPU image functions (no window): the
/// sky, the level's boxes, balls and targets as flat shapes where they start, the ruled-out HUD band
/// and banner shaded, and each winning aim's cell in green. Where the green is, a first shot wins.
/// </summary>
internal static class SweepPicture
{
    private static readonly Color Winning = new(40, 200, 70, 150);
    private static readonly Color RuledOut = new(0, 0, 0, 70);

    /// <summary>Writes the PNG of <paramref name="result"/> over <paramref name="scene"/> to <paramref name="pngPath"/>; false when it could not be written.</summary>
    public static bool Write(SweepResult result, Scene scene, string pngPath)
    {
        var width = (int)result.ScreenSize.X;
        var height = (int)result.ScreenSize.Y;
        var camera = scene.MainCamera;
        var image = Raylib.GenImageColor(width, height, ToColor(camera.Background));
        try
        {
            foreach (var sceneObject in scene.Objects)
            {
                if (sceneObject.IsActive && sceneObject.GetComponent<Renderer>() is { Enabled: true } renderer && renderer.Layer < 20)
                {
                    DrawShape(ref image, camera, sceneObject, renderer);
                }
            }

            var scale = result.ScreenSize.Y / 720f;
            Raylib.ImageDrawRectangle(ref image, 0, 0, width, (int)(AimSweep.HudHeight * scale), RuledOut);
            var banner = AimSweep.BannerSize * scale;
            Raylib.ImageDrawRectangle(ref image, (int)((width - banner.X) * 0.5f), (int)(height - banner.Y), (int)banner.X, (int)banner.Y, RuledOut);
            var half = result.Grid * 0.5f;
            for (var i = 0; i < result.Aims.Count; i++)
            {
                if (result.Wins[i])
                {
                    var aim = result.Aims[i];
                    Raylib.ImageDrawRectangle(ref image, (int)(aim.X - half), (int)(aim.Y - half), result.Grid, result.Grid, Winning);
                }
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, pngPath);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void DrawShape(ref Image image, Engine.Cameras.OrthographicCamera camera, SceneObject sceneObject, Renderer renderer)
    {
        var centre = camera.WorldToScreen(sceneObject.Position);
        var size = new Vector2(renderer.Size.X, renderer.Size.Y) / camera.UnitsPerPixel;
        var color = ToColor(renderer.Color);
        if (renderer.Shape is RendererShape.Sphere or RendererShape.Cannon)
        {
            var radius = (renderer.Shape == RendererShape.Cannon ? size.Y : size.X) * 0.5f;
            Raylib.ImageDrawCircleV(ref image, centre, Math.Max(1, (int)radius), color);
            return;
        }

        // Boxes turn about z; their four corners go on screen as two triangles.
        var (sine, cosine) = MathF.SinCos(-sceneObject.Rotation.Z * (MathF.PI / 180f));
        Vector2 Corner(float x, float y) => centre + new Vector2((x * cosine) - (y * sine), (x * sine) + (y * cosine));
        var a = Corner(-size.X * 0.5f, -size.Y * 0.5f);
        var b = Corner(size.X * 0.5f, -size.Y * 0.5f);
        var c = Corner(size.X * 0.5f, size.Y * 0.5f);
        var d = Corner(-size.X * 0.5f, size.Y * 0.5f);
        Raylib.ImageDrawTriangle(ref image, a, d, c, color);
        Raylib.ImageDrawTriangle(ref image, a, c, b, color);
        Raylib.ImageDrawTriangle(ref image, a, c, d, color);
        Raylib.ImageDrawTriangle(ref image, a, b, c, color);
    }

    private static Color ToColor(RgbaColor color) => new(color.R, color.G, color.B, color.A);
}
