namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Cannonade.Feedback;
using Cannonade.Game.Levels;
using Raylib_cs;

/// <summary>
/// A quiet sky behind the play field: the world's distant scenery low down (<see cref="Backdrop"/>:
/// two bands of hills, or a quarry's cliffs and terraces), and a few clouds above it that drift,
/// each at its own pace. Every layer moves at its depth: against the view (where the camera stands
/// and, while the player aims, a little towards the aim), the farther the less, so the sky has
/// depth. Every colour is the background's own, nudged a little (the scenery towards the scene's
/// hill colour, the clouds towards white), so nothing competes with the game; the top edge and the
/// middle of the screen stay plain background. Drawing only; allocates nothing per frame.
/// </summary>
internal sealed class SkyBackdrop
{
    private static readonly (float X, float Y, float Size, float Speed)[] Clouds =
    [
        (0.12f, 0.20f, 1.0f, 4f), (0.46f, 0.14f, 0.8f, 3f), (0.78f, 0.24f, 1.2f, 6f), (0.30f, 0.32f, 0.7f, 5f),
    ];

    // Far band first. Crest height as a share of the screen's height, how far crests rise above it
    // (in 720ths of the height), their spacing in pixels at 720 high, their drift in pixels a second,
    // their share of the hill strength, and their depth: how much of the view's movement they follow.
    private static readonly (float Crest, float Rise, float Spacing, float Speed, float Share, float Depth)[] Hills =
    [
        (0.68f, 84f, 560f, 1.2f, 0.5f, 0.15f), (0.78f, 64f, 400f, 2.4f, 1f, 0.3f),
    ];

    // The quarry's bands, far first: flat-topped cliffs that stand still in the haze, then the cut
    // terraces of the quarry, banded with the rock's layers.
    private static readonly (float Crest, float Rise, float Spacing, float Speed, float Share, float Depth)[] Cliffs =
    [
        (0.62f, 120f, 700f, 0f, 0.45f, 0.12f), (0.76f, 90f, 460f, 0f, 1f, 0.3f),
    ];

    private const float CloudDepth = 0.05f;

    // The quarry's rock, a warm brown, and how much more of it than of the meadow's hills shows.
    private static readonly RgbaColor QuarryRock = new(140, 100, 70, 255);
    private const float QuarryStrength = 1.5f;

    private const float StripPixels = 16f;

    private int frame;

    /// <summary>Moves the hills and clouds on by a frame that is not drawn.</summary>
    public void SkipFrame() => frame++;

    /// <summary>
    /// Draws the sky over a screen of <paramref name="size"/> cleared to <paramref name="background"/>,
    /// with <paramref name="backdrop"/>'s scenery as <paramref name="settings"/> tones it, seen from <paramref name="view"/> (virtual
    /// pixels the view has moved right and up); moves the scenery and clouds on by a frame.
    /// </summary>
    public void Draw(Vector2 size, RgbaColor background, FeedbackSettings settings, Backdrop backdrop, Vector2 view)
    {
        frame++;
        var unit = size.Y / 720f;
        if (settings.HillStrength > 0f)
        {
            var quarry = backdrop == Backdrop.Quarry;
            var tone = quarry ? QuarryRock : settings.HillColor;
            var strength = settings.HillStrength * (quarry ? QuarryStrength : 1f);
            foreach (var band in quarry ? Cliffs : Hills)
            {
                var color = Mix(background, tone, strength * band.Share);
                var shift = new Vector2(-view.X * band.Depth, view.Y * band.Depth) * unit;
                DrawBand(size, unit, color, band, shift, quarry);
                if (quarry)
                {
                    DrawLayers(size, unit, Mix(background, tone, Math.Min(1f, strength * band.Share * 1.6f)), band, shift);
                }
            }
        }

        // Clouds a shade off the sky: clear on a daylight sky, barely there on a dark menu.
        var light = ((background.R * 0.3f) + (background.G * 0.59f) + (background.B * 0.11f)) / 255f;
        var cloud = Mix(background, new RgbaColor(255, 255, 255, 255), light > 0.5f ? 0.45f : 0.06f);
        foreach (var (x, y, scale, speed) in Clouds)
        {
            var span = size.X + (240f * unit);
            var along = (x * span) + (frame * speed * unit / 60f) - (view.X * CloudDepth * unit);
            var left = (((along % span) + span) % span) - (120f * unit);
            var centre = new Vector2(left, (y * size.Y) + (view.Y * CloudDepth * unit));
            var r = 34f * scale * unit;
            Raylib.DrawCircleV(centre, r, cloud);
            Raylib.DrawCircleV(centre + new Vector2(r * 0.9f, r * 0.2f), r * 0.8f, cloud);
            Raylib.DrawCircleV(centre + new Vector2(-r * 0.9f, r * 0.25f), r * 0.7f, cloud);
            Raylib.DrawRectangleV(centre + new Vector2(-r * 1.4f, r * 0.2f), new Vector2(r * 3f, r * 0.75f), cloud);
        }
    }

    /// <summary>Where the band's ridge is at screen x <paramref name="x"/>, for a band moved <paramref name="drift"/> pixels to the right.</summary>
    private static float Ridge(float x, float drift, float unit, (float Crest, float Rise, float Spacing, float Speed, float Share, float Depth) band, bool flatTopped)
    {
        // Waves whose lengths do not divide each other: broad crests of uneven height that never line up into a pattern.
        var phase = (x - drift) / (band.Spacing * unit) * MathF.Tau;
        var wave = (0.55f * MathF.Sin(phase)) + (0.3f * MathF.Sin((phase * 0.43f) + 2.1f)) + (0.15f * MathF.Sin((phase * 2.17f) + 0.7f));
        if (flatTopped)
        {
            // Cut rock: the height comes in steps, so the ridge runs flat and drops sheer.
            wave = MathF.Round(wave * 3f) / 3f;
        }

        return ((band.Crest * 720f) - (band.Rise * (0.5f + (0.5f * wave)))) * unit;
    }

    private float Drift((float Crest, float Rise, float Spacing, float Speed, float Share, float Depth) band, float unit, Vector2 shift) =>
        (frame * band.Speed * unit / 60f) + shift.X;

    private void DrawBand(Vector2 size, float unit, Color color, (float Crest, float Rise, float Spacing, float Speed, float Share, float Depth) band, Vector2 shift, bool flatTopped)
    {
        var drift = Drift(band, unit, shift);
        var step = StripPixels * unit;
        var left = new Vector2(0f, Ridge(0f, drift, unit, band, flatTopped) + shift.Y);
        for (var x = 0f; x < size.X; x += step)
        {
            var right = new Vector2(x + step, Ridge(x + step, drift, unit, band, flatTopped) + shift.Y);
            left.X = x;
            // Each strip is two triangles down to the bottom edge, wound counter-clockwise on screen as Raylib wants.
            Raylib.DrawTriangle(left, new Vector2(x, size.Y), new Vector2(right.X, size.Y), color);
            Raylib.DrawTriangle(left, new Vector2(right.X, size.Y), right, color);
            left = right;
        }
    }

    // The rock's layers: thin darker lines across the face below the ridge, at the band's depth.
    private void DrawLayers(Vector2 size, float unit, Color color, (float Crest, float Rise, float Spacing, float Speed, float Share, float Depth) band, Vector2 shift)
    {
        var drift = Drift(band, unit, shift);
        var step = StripPixels * unit;
        var spacing = 22f * unit;
        for (var x = 0f; x < size.X; x += step)
        {
            var ridge = MathF.Min(Ridge(x, drift, unit, band, flatTopped: true), Ridge(x + step, drift, unit, band, flatTopped: true)) + shift.Y;
            var first = ridge + (8f * unit);
            for (var y = first; y < ridge + (5f * spacing) && y < size.Y; y += spacing)
            {
                Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(step, 2f * unit), color);
            }
        }
    }

    private static Color Mix(RgbaColor from, RgbaColor to, float amount) => new(
        (byte)(from.R + ((to.R - from.R) * amount)),
        (byte)(from.G + ((to.G - from.G) * amount)),
        (byte)(from.B + ((to.B - from.B) * amount)),
        (byte)255);
}
