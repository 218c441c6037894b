namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// A quiet sky behind the play field: a few clouds that drift, each at its own pace, so the sky has
/// depth. Their colour is the background's own, a little lighter, so they never compete with the
/// game; the top edge and the lower half stay plain background.
/// Drawing only; allocates nothing per frame.
/// </summary>
internal sealed class SkyBackdrop
{
    private static readonly (float X, float Y, float Size, float Speed)[] Clouds =
    [
        (0.12f, 0.20f, 1.0f, 4f), (0.46f, 0.14f, 0.8f, 3f), (0.78f, 0.24f, 1.2f, 6f), (0.30f, 0.32f, 0.7f, 5f),
    ];

    private int frame;

    /// <summary>Draws the sky over a screen of <paramref name="size"/> cleared to <paramref name="background"/>; moves the clouds on by a frame.</summary>
    public void Draw(Vector2 size, RgbaColor background)
    {
        frame++;
        // Clouds a shade off the sky: clear on a daylight sky, barely there on a dark menu.
        var light = ((background.R * 0.3f) + (background.G * 0.59f) + (background.B * 0.11f)) / 255f;
        var cloud = Mix(background, new RgbaColor(255, 255, 255, 255), light > 0.5f ? 0.45f : 0.06f);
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

    }

    private static Color Mix(RgbaColor from, RgbaColor to, float amount) => new(
        (byte)(from.R + ((to.R - from.R) * amount)),
        (byte)(from.G + ((to.G - from.G) * amount)),
        (byte)(from.B + ((to.B - from.B) * amount)),
        (byte)255);
}
