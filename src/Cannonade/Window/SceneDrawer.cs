namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Cannonade.Game.Ui;
using Raylib_cs;
using Material = Cannonade.Game.Destruction.Material;

/// <summary>
/// Draws a scene from its renderer data in virtual pixels, through the main camera: boxes,
/// spheres (a pendulum's weight on a rod from its pivot), cannons, stars and buttons in layer order
/// (a button over the shapes of its layer), then text labels. Call between
/// <see cref="VirtualScreen.BeginDraw"/> and <see cref="VirtualScreen.EndDraw"/>; main thread only.
/// Allocates nothing per frame once its queue has grown.
/// </summary>
internal sealed class SceneDrawer(TextDrawer text)
{
    private const float BarrelWidthOfBase = 0.35f;
    private const float MuzzleLengthOfBarrel = 0.22f;
    private const float MuzzleWidthOfBase = 0.46f;
    private const float MuzzleShade = 0.55f;
    private const float WheelOfBase = 0.28f;
    private const float ButtonRimShade = 0.7f;
    private const float StarInnerOfOuter = 0.45f;
    private const float ButtonRoundness = 0.3f;
    private const int ButtonSegments = 8;
    private const float ButtonRimPixels = 3f;
    private const float PendulumRodPixels = 3f;

    private readonly DrawQueue queue = new();

    /// <summary>
    /// Clears to the camera's background (unless <paramref name="clear"/> is false: the caller drew a
    /// backdrop) and draws every drawable object of <paramref name="scene"/>, the trajectory preview as
    /// <paramref name="dots"/> says. With <paramref name="worldEffects"/> it draws the world (below
    /// <paramref name="interfaceLayer"/>), then calls it, then draws the interface over both. The world
    /// and its effects alone are moved by <paramref name="worldShake"/> pixels (the interface stays put),
    /// and a box reaching an edge of the screen is drawn that much past it, so no edge is uncovered.
    /// </summary>
    public void Draw(Scene scene, Effects.PreviewDotLook? dots = null, bool clear = true, Action? worldEffects = null, int interfaceLayer = 0, Vector2 worldShake = default)
    {
        var camera = scene.MainCamera;
        if (clear)
        {
            Raylib.ClearBackground(ToColor(camera.Background));
        }

        queue.Collect(scene, worldEffects is null ? null : interfaceLayer);
        var pixelsPerUnit = 1f / camera.UnitsPerPixel;
        var steps = queue.Steps;
        var shaking = worldEffects is not null && worldShake != Vector2.Zero;
        var overscan = shaking ? Vector2.Abs(worldShake) + Vector2.One : Vector2.Zero;
        if (shaking)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(worldShake.X, worldShake.Y, 0f);
        }

        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            switch (step.Kind)
            {
                case DrawStepKind.Shape:
                    var shape = queue.Shapes[step.Index];
                    var (scale, opacity) = dots?.Of(shape.Object) ?? (1f, 1f);
                    DrawShape(camera, pixelsPerUnit * scale, opacity, shape, overscan);
                    break;
                case DrawStepKind.Button:
                    DrawButton(camera, queue.Buttons[step.Index].Button);
                    break;
                case DrawStepKind.Label:
                    DrawLabel(camera, queue.Labels[step.Index]);
                    break;
                case DrawStepKind.WorldEffects:
                    worldEffects?.Invoke();
                    if (shaking)
                    {
                        // The interface comes next: it never shakes.
                        Rlgl.PopMatrix();
                        overscan = Vector2.Zero;
                    }

                    break;
            }
        }
    }

    /// <summary>Whether a box of <paramref name="size"/> pixels centred at <paramref name="centre"/>, turned any way and drawn <paramref name="overscan"/> past the edges, misses a screen of <paramref name="screen"/> pixels.</summary>
    internal static bool IsOffScreen(Vector2 screen, Vector2 centre, Vector2 size, Vector2 overscan)
    {
        // Half the sides' sum holds the box at every turn.
        var reach = ((MathF.Abs(size.X) + MathF.Abs(size.Y)) * 0.5f) + MathF.Max(overscan.X, overscan.Y);
        return centre.X + reach < 0f || centre.X - reach > screen.X || centre.Y + reach < 0f || centre.Y - reach > screen.Y;
    }

    private static void DrawShape(OrthographicCamera camera, float pixelsPerUnit, float opacity, DrawnShape shape, Vector2 overscan)
    {
        var renderer = shape.Renderer;
        var centre = camera.WorldToScreen(shape.Object.Position);
        var size = new Vector2(renderer.Size.X, renderer.Size.Y) * pixelsPerUnit;
        // World angles turn counter-clockwise with y up; the screen's y points down, so they flip.
        var screenDegrees = -shape.Object.Rotation.Z;
        // Wholly off the screen, nothing to draw: a view zoomed into part of a crowded level leaves most of it outside.
        if (renderer.Shape is RendererShape.Box && IsOffScreen(camera.ScreenSize, centre, size, overscan))
        {
            return;
        }

        var color = ToColor(renderer.Color);
        color.A = (byte)(color.A * opacity);
        switch (renderer.Shape)
        {
            case RendererShape.Box when overscan != Vector2.Zero && screenDegrees == 0f:
                DrawPastEdges(camera.ScreenSize, centre - (size * 0.5f), centre + (size * 0.5f), overscan, color);
                break;
            case RendererShape.Box:
                Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size.X, size.Y), size * 0.5f, screenDegrees, color);
                if (shape.Object.GetComponent<Material>() is { } material)
                {
                    Effects.MaterialLook.Draw(material, shape.Object.Id, centre, size, screenDegrees, color);
                }
                else if (shape.Object.GetComponent<Target>() is { } target)
                {
                    Effects.MaterialLook.DrawFace(target, centre, size, screenDegrees, color.A);
                }

                break;
            case RendererShape.Sphere:
                // A pendulum's weight hangs on a drawn rod from its pivot, or it would float; the weight covers the rod's end.
                if (shape.Object.GetComponent<Pendulum>() is { } pendulum)
                {
                    Raylib.DrawLineEx(camera.WorldToScreen(pendulum.Pivot), centre, PendulumRodPixels, color);
                }

                Raylib.DrawCircleV(centre, size.X * 0.5f, color);
                break;
            case RendererShape.Cannon:
                DrawCannon(centre, size, screenDegrees, color);
                break;
            case RendererShape.Star:
                DrawStar(centre, size.X * 0.5f, screenDegrees, color);
                break;
        }
    }

    /// <summary>An upright box, each side that reaches an edge of the screen carried <paramref name="overscan"/> past it: the ground stays under a shaken view.</summary>
    private static void DrawPastEdges(Vector2 screen, Vector2 topLeft, Vector2 bottomRight, Vector2 overscan, Color color)
    {
        const float Reach = 0.5f;
        if (topLeft.X <= Reach)
        {
            topLeft.X = MathF.Min(topLeft.X, -overscan.X);
        }

        if (topLeft.Y <= Reach)
        {
            topLeft.Y = MathF.Min(topLeft.Y, -overscan.Y);
        }

        if (bottomRight.X >= screen.X - Reach)
        {
            bottomRight.X = MathF.Max(bottomRight.X, screen.X + overscan.X);
        }

        if (bottomRight.Y >= screen.Y - Reach)
        {
            bottomRight.Y = MathF.Max(bottomRight.Y, screen.Y + overscan.Y);
        }

        Raylib.DrawRectangleV(topLeft, bottomRight - topLeft, color);
    }

    /// <summary>A round base of diameter size y, a barrel of length size x from its centre, a darker muzzle so the aim reads, and a spoked wheel in front.</summary>
    private static void DrawCannon(Vector2 centre, Vector2 size, float screenDegrees, Color color)
    {
        var barrelLength = size.X;
        var baseDiameter = size.Y;
        var barrelWidth = baseDiameter * BarrelWidthOfBase;
        Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, barrelLength, barrelWidth), new Vector2(0f, barrelWidth * 0.5f), screenDegrees, color);
        Raylib.DrawCircleV(centre, baseDiameter * 0.5f, color);

        var muzzleLength = barrelLength * MuzzleLengthOfBarrel;
        var muzzleWidth = baseDiameter * MuzzleWidthOfBase;
        var radians = screenDegrees * (MathF.PI / 180f);
        var muzzleStart = centre + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (barrelLength - muzzleLength));
        var muzzleColor = new Color((byte)(color.R * MuzzleShade), (byte)(color.G * MuzzleShade), (byte)(color.B * MuzzleShade), color.A);
        Raylib.DrawRectanglePro(new Rectangle(muzzleStart.X, muzzleStart.Y, muzzleLength, muzzleWidth), new Vector2(0f, muzzleWidth * 0.5f), screenDegrees, muzzleColor);

        // The carriage's wheel in front of the base, with a rim and spokes, so the cannon stands on something.
        var hub = centre + new Vector2(baseDiameter * 0.05f, baseDiameter * 0.48f);
        var wheelRadius = baseDiameter * WheelOfBase;
        var wood = new Color((byte)122, (byte)84, (byte)48, color.A);
        Raylib.DrawCircleV(hub, wheelRadius, muzzleColor);
        Raylib.DrawCircleV(hub, wheelRadius * 0.8f, wood);
        for (var spoke = 0; spoke < 6; spoke++)
        {
            var angle = spoke * (MathF.PI / 3f);
            Raylib.DrawLineEx(hub, hub + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * wheelRadius * 0.8f), 2f, muzzleColor);
        }

        Raylib.DrawCircleV(hub, wheelRadius * 0.18f, muzzleColor);
    }

    /// <summary>Ten triangles from the centre, alternating outer and inner points; listed so they wind counter-clockwise on screen as Raylib wants.</summary>
    private static void DrawStar(Vector2 centre, float outerRadius, float screenDegrees, Color color)
    {
        var innerRadius = outerRadius * StarInnerOfOuter;
        for (var k = 0; k < 10; k++)
        {
            var first = StarPoint(centre, k, k % 2 == 0 ? outerRadius : innerRadius, screenDegrees);
            var second = StarPoint(centre, k + 1, k % 2 == 0 ? innerRadius : outerRadius, screenDegrees);
            Raylib.DrawTriangle(centre, second, first, color);
        }
    }

    // Point k of ten, 36 degrees apart, the first straight up (the screen's y points down).
    private static Vector2 StarPoint(Vector2 centre, int k, float radius, float screenDegrees)
    {
        var radians = ((screenDegrees - 90f) + (k * 36f)) * (MathF.PI / 180f);
        return centre + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius);
    }

    /// <summary>A rounded plate with a darker rim and its label centred; lit while the pointer is on it, darker while pressed, so both read.</summary>
    private void DrawButton(OrthographicCamera camera, Button button)
    {
        var area = button.ScreenArea(camera);
        var plate = new Rectangle(area.Left, area.Top, area.Width, area.Height);
        var fill = ToColor(button.Color);
        var rim = Shade(fill, ButtonRimShade);
        var clickable = button.EventName.Length > 0;
        var face = button.IsPressed ? rim : clickable && button.IsHovered ? Lit(fill) : fill;
        Raylib.DrawRectangleRounded(plate, ButtonRoundness, ButtonSegments, face);
        Raylib.DrawRectangleRoundedLinesEx(plate, ButtonRoundness, ButtonSegments, ButtonRimPixels, rim);
        if (button.Label.Length == 0)
        {
            return;
        }

        text.DrawCentred(button.Label, new Vector2(area.Left + (area.Width * 0.5f), area.Top + (area.Height * 0.5f)), button.FontSize, ToColor(button.TextColor));
    }

    // A third of the way to white: plainly lit on every fill the screens use, dark or bright.
    private static Color Lit(Color color) =>
        new((byte)(color.R + ((255 - color.R) / 3)), (byte)(color.G + ((255 - color.G) / 3)), (byte)(color.B + ((255 - color.B) / 3)), color.A);

    private static Color Shade(Color color, float factor) =>
        new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);

    private void DrawLabel(OrthographicCamera camera, DrawnLabel drawn)
    {
        var label = drawn.Label;
        var centre = camera.WorldToScreen(drawn.Object.Position);
        text.DrawCentred(label.Text, centre, label.FontSize, ToColor(label.Color));
    }

    private static Color ToColor(RgbaColor color) => new(color.R, color.G, color.B, color.A);
}
