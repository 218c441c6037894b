namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Cannonade.Feedback;
using Raylib_cs;

/// <summary>
/// A quiet sky behind the play field: two bands of distant hills low down, and a few clouds above
/// them that drift, each at its own pace. The hills drift slower than the clouds, the farther band
/// slowest, so the sky has depth. Every colour is the background's own, nudged a little (the hills
/// towards the scene's hill colour, the clouds towards white), so nothing competes with the game;
/// the top edge and the middle of the screen stay plain background.
/// Drawing only; allocates nothing per frame.
/// </summary>
internal sealed class SkyBackdrop
{
    private static readonly (float X, float Y, float Size, float Speed)[] Clouds =
    [
        (0.12f, 0.20f, 1.0f, 4f), (0.46f, 0.14f, 0.8f, 3f), (0.78f, 0.24f, 1.2f, 6f), (0.30f, 0.32f, 0.7f, 5f),
    ];

    // Far band first. Crest height as a share of the screen's height, how far crests rise above it
    // (in 720ths of the height), their spacing in pixels at 720 high, their drift in pixels a second,
    // and their share of the hill strength.
    private static readonly (float Crest, float Rise, float Spacing, float Speed, float Share)[] Hills =
    [
        (0.68f, 84f, 560f, 1.2f, 0.5f), (0.78f, 64f, 400f, 2.4f, 1f),
    ];

    private const float StripPixels = 16f;

    private int frame;

    /// <summary>
    /// Draws the sky over a screen of <paramref name="size"/> cleared to <paramref name="background"/>,
    /// with hills as <paramref name="settings"/> says; moves the hills and clouds on by a frame.
    /// </summary>
    public void Draw(Vector2 size, RgbaColor background, FeedbackSettings settings)
    {
        frame++;
        var unit = size.Y / 720f;
        if (settings.HillStrength > 0f)
        {
            foreach (var band in Hills)
            {
                DrawHills(size, unit, Mix(background, settings.HillColor, settings.HillStrength * band.Share), band);
            }
        }

        // Clouds a shade off the sky: clear on a daylight sky, barely there on a dark menu.
        var light = ((background.R * 0.3f) + (background.G * 0.59f) + (background.B * 0.11f)) / 255f;
        var cloud = Mix(background, new RgbaColor(255, 255, 255, 255), light > 0.5f ? 0.45f : 0.06f);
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

    /// <summary>Where the band's ridge is at screen x <paramref name="x"/>, for a band drifted <paramref name="drift"/> pixels to the right.</summary>
    private static float Ridge(float x, float drift, float unit, (float Crest, float Rise, float Spacing, float Speed, float Share) band)
    {
        // Waves whose lengths do not divide each other: broad crests of uneven height that never line up into a pattern.
        var phase = (x - drift) / (band.Spacing * unit) * MathF.Tau;
        var wave = (0.55f * MathF.Sin(phase)) + (0.3f * MathF.Sin((phase * 0.43f) + 2.1f)) + (0.15f * MathF.Sin((phase * 2.17f) + 0.7f));
        return ((band.Crest * 720f) - (band.Rise * (0.5f + (0.5f * wave)))) * unit;
    }

    private void DrawHills(Vector2 size, float unit, Color color, (float Crest, float Rise, float Spacing, float Speed, float Share) band)
    {
        var drift = frame * band.Speed * unit / 60f;
        var step = StripPixels * unit;
        var left = new Vector2(0f, Ridge(0f, drift, unit, band));
        for (var x = 0f; x < size.X; x += step)
        {
            var right = new Vector2(x + step, Ridge(x + step, drift, unit, band));
            left.X = x;
            // Each strip is two triangles down to the bottom edge, wound counter-clockwise on screen as Raylib wants.
            Raylib.DrawTriangle(left, new Vector2(x, size.Y), new Vector2(right.X, size.Y), color);
            Raylib.DrawTriangle(left, new Vector2(right.X, size.Y), right, color);
            left = right;
        }
    }

    private static Color Mix(RgbaColor from, RgbaColor to, float amount) => new(
        (byte)(from.R + ((to.R - from.R) * amount)),
        (byte)(from.G + ((to.G - from.G) * amount)),
        (byte)(from.B + ((to.B - from.B) * amount)),
        (byte)255);
}
