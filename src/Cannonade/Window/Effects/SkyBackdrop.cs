namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// A quiet sky behind the play field: a band of pale, far hills and a few clouds that drift, the
/// far ones slower than the near ones. Its colours are the background's own, a little
/// lighter or darker, so it never competes with the game; the top edge stays plain background.
/// Drawing only; allocates nothing per frame.
/// </summary>
internal sealed class SkyBackdrop
{
    private const int HillSegments = 48;

    private static readonly (float X, float Y, float Size, float Speed)[] Clouds =
    [
        (0.12f, 0.20f, 1.0f, 4f), (0.46f, 0.14f, 0.8f, 3f), (0.78f, 0.24f, 1.2f, 6f), (0.30f, 0.32f, 0.7f, 5f),
    ];

    private int frame;

    /// <summary>Draws the sky over a screen of <paramref name="size"/> cleared to <paramref name="background"/>; moves the clouds on by a frame.</summary>
    public void Draw(Vector2 size, RgbaColor background)
    {
        frame++;
        var cloud = Mix(background, new RgbaColor(255, 255, 255, 255), 0.45f);
        var unit = size.Y / 720f;
        foreach (var (x, y, scale, speed) in Clouds)
        {
            var span = size.X + (240f * unit);
            var left = ((x * span) + (frame * speed * unit / 60f)) % span - (120f * unit);
            var centre = new Vector2(left, y * size.Y);
            var r = 34f * scale * unit;
            Raylib.DrawCircleV(centre, r, cloud);
            Raylib.DrawCircleV(centre + new Vector2(r * 0.9f, r * 0.2f), r * 0.8f, cloud);
            Raylib.DrawCircleV(centre + new Vector2(-r * 0.9f, r * 0.25f), r * 0.7f, cloud);
            Raylib.DrawRectangleV(centre + new Vector2(-r * 1.4f, r * 0.2f), new Vector2(r * 3f, r * 0.75f), cloud);
        }

        // Low, pale hills on the far horizon only: the lower screen belongs to the play field and the banner.
        Hills(size, 0.42f, 0.05f, 2.1f, Mix(background, new RgbaColor(255, 255, 255, 255), 0.12f), 0.5f);
    }

    // A band of gentle bumps from height `top` down to `bottom` (fractions of the screen).
    private static void Hills(Vector2 size, float top, float height, float waves, Color color, float bottom)
    {
        var floor = size.Y * bottom;
        var step = size.X / HillSegments;
        for (var i = 0; i < HillSegments; i++)
        {
            var x0 = i * step;
            var x1 = x0 + step;
            var y0 = size.Y * (top - (height * MathF.Sin((x0 / size.X) * waves * MathF.PI) * MathF.Sin((x0 / size.X) * waves * MathF.PI)));
            var y1 = size.Y * (top - (height * MathF.Sin((x1 / size.X) * waves * MathF.PI) * MathF.Sin((x1 / size.X) * waves * MathF.PI)));
            // Two triangles per segment, wound counter-clockwise on screen as Raylib wants.
            Raylib.DrawTriangle(new Vector2(x0, y0), new Vector2(x0, floor), new Vector2(x1, floor), color);
            Raylib.DrawTriangle(new Vector2(x0, y0), new Vector2(x1, floor), new Vector2(x1, y1), color);
        }
    }

    private static Color Mix(RgbaColor from, RgbaColor to, float amount) => new(
        (byte)(from.R + ((to.R - from.R) * amount)),
        (byte)(from.G + ((to.G - from.G) * amount)),
        (byte)(from.B + ((to.B - from.B) * amount)),
        (byte)255);
}
