namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Raylib_cs;
using Material = Cannonade.Game.Destruction.Material;

/// <summary>
/// Draws what a block is made of over its flat fill, in the block's own turned frame: wood grain
/// and knots, stone courses, glass with a highlight (its fill is see-through), riveted metal and
/// ribbed rubber, and cracks once the block is down to half health. A target gets a face that
/// frowns once hit and crosses its eyes once down. Every mark comes from the object's id, so a
/// block looks the same every frame. Drawing only; nothing here touches the simulation.
/// Allocates nothing.
/// </summary>
internal static class MaterialLook
{
    /// <summary>Draws <paramref name="material"/>'s marks on a box of <paramref name="size"/> pixels centred at <paramref name="centre"/>.</summary>
    public static void Draw(Material material, string id, Vector2 centre, Vector2 size, float screenDegrees, Color fill)
    {
        var seed = Seed(id);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(screenDegrees, 0f, 0f, 1f);
        var half = size * 0.5f;
        switch (material.Kind)
        {
            case MaterialKind.Wood:
                DrawWood(half, fill, seed);
                break;
            case MaterialKind.Stone:
                DrawStone(half, fill, seed);
                break;
            case MaterialKind.Glass:
                DrawGlass(half, fill);
                break;
            case MaterialKind.Metal:
                DrawMetal(half, fill);
                break;
            case MaterialKind.Rubber:
                DrawRubber(half, fill);
                break;
        }

        if (material.IsCracked)
        {
            DrawCracks(half, fill, seed, material.Health / material.Properties.Strength);
        }

        Rlgl.PopMatrix();
    }

    /// <summary>Draws a face on a target of <paramref name="size"/> pixels: calm, worried once hit, crossed out once down.</summary>
    public static void DrawFace(Target target, Vector2 centre, Vector2 size, float screenDegrees, byte alpha)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(screenDegrees, 0f, 0f, 1f);
        var eyeY = -size.Y * 0.22f;
        var eyeX = size.X * 0.22f;
        var eye = MathF.Max(2f, size.X * 0.13f);
        var white = new Color((byte)255, (byte)255, (byte)255, alpha);
        var ink = new Color((byte)30, (byte)20, (byte)20, alpha);
        if (target.IsDown)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var at = new Vector2(side * eyeX, eyeY);
                QuadStrokes.Line(at - new Vector2(eye, eye), at + new Vector2(eye, eye), 2f, ink);
                QuadStrokes.Line(at + new Vector2(-eye, eye), at + new Vector2(eye, -eye), 2f, ink);
            }

            QuadStrokes.Line(new Vector2(-size.X * 0.2f, size.Y * 0.12f), new Vector2(size.X * 0.2f, size.Y * 0.12f), 2f, ink);
        }
        else
        {
            var hit = target.Knocks > 0 || target.Damage > 0f;
            for (var side = -1; side <= 1; side += 2)
            {
                var at = new Vector2(side * eyeX, eyeY);
                Raylib.DrawCircleV(at, eye, white);
                Raylib.DrawCircleV(at + new Vector2(hit ? -side * eye * 0.3f : 0f, eye * 0.25f), eye * 0.5f, ink);
                if (hit)
                {
                    // Brows slanting up in the middle: worried.
                    QuadStrokes.Line(at + new Vector2(-eye, -eye * 1.2f), at + new Vector2(eye, -eye * 1.2f) + new Vector2(0f, side * eye * 0.6f), 2f, ink);
                }
            }

            var mouthY = size.Y * 0.15f;
            var width = size.X * 0.22f;
            // A smile while untouched, a small round mouth once hit.
            if (hit)
            {
                Raylib.DrawCircleV(new Vector2(0f, mouthY), width * 0.45f, ink);
            }
            else
            {
                QuadStrokes.Line(new Vector2(-width, mouthY), new Vector2(0f, mouthY + (width * 0.5f)), 2f, ink);
                QuadStrokes.Line(new Vector2(0f, mouthY + (width * 0.5f)), new Vector2(width, mouthY), 2f, ink);
            }
        }

        Rlgl.PopMatrix();
    }

    private static void DrawWood(Vector2 half, Color fill, uint seed)
    {
        var dark = Shade(fill, 0.72f);
        var light = Shade(fill, 1.15f);
        var along = half.X >= half.Y;
        var across = along ? half.Y : half.X;
        var lines = Math.Clamp((int)(across / 5f), 3, 9);
        for (var i = 1; i < lines; i++)
        {
            var offset = -across + (2f * across * i / lines) + ((Next(ref seed) - 0.5f) * 3f);
            var color = i % 3 == 0 ? light : dark;
            if (along)
            {
                QuadStrokes.Line(new Vector2(-half.X + 2f, offset), new Vector2(half.X - 2f, offset + ((Next(ref seed) - 0.5f) * 4f)), 1.5f, color);
            }
            else
            {
                QuadStrokes.Line(new Vector2(offset, -half.Y + 2f), new Vector2(offset + ((Next(ref seed) - 0.5f) * 4f), half.Y - 2f), 1.5f, color);
            }
        }

        // A knot, and the plank's darker edge.
        var knot = new Vector2((Next(ref seed) - 0.5f) * half.X, (Next(ref seed) - 0.5f) * half.Y);
        QuadStrokes.Ellipse(knot, MathF.Max(2f, half.X * 0.16f), MathF.Max(1.5f, half.Y * 0.1f), Shade(fill, 0.55f));
        Raylib.DrawRectangleLinesEx(new Rectangle(-half.X, -half.Y, half.X * 2f, half.Y * 2f), 2f, Shade(fill, 0.6f));
    }

    private static void DrawStone(Vector2 half, Color fill, uint seed)
    {
        var mortar = Shade(fill, 0.62f);
        var courses = Math.Max(1, (int)MathF.Round(half.Y * 2f / 22f));
        var courseHeight = half.Y * 2f / courses;
        for (var row = 0; row < courses; row++)
        {
            var top = -half.Y + (row * courseHeight);
            if (row > 0)
            {
                QuadStrokes.Line(new Vector2(-half.X, top), new Vector2(half.X, top), 2f, mortar);
            }

            // Joints staggered course by course, as a wall is laid.
            var stone = MathF.Max(18f, half.X * 0.9f);
            for (var x = -half.X + (row % 2 == 0 ? stone * 0.5f : stone); x < half.X - 4f; x += stone)
            {
                QuadStrokes.Line(new Vector2(x, top), new Vector2(x, top + courseHeight), 2f, mortar);
            }
        }

        // Flecks of lighter and darker grain.
        for (var i = 0; i < 10; i++)
        {
            var at = new Vector2((Next(ref seed) - 0.5f) * 1.8f * half.X, (Next(ref seed) - 0.5f) * 1.8f * half.Y);
            Raylib.DrawCircleV(at, 1.5f, Shade(fill, i % 2 == 0 ? 1.25f : 0.8f));
        }

        Raylib.DrawRectangleLinesEx(new Rectangle(-half.X, -half.Y, half.X * 2f, half.Y * 2f), 2f, Shade(fill, 0.5f));
    }

    private static void DrawGlass(Vector2 half, Color fill)
    {
        // The fill is see-through; a bright rim and two diagonal glints make it read as a pane.
        var glint = new Color((byte)255, (byte)255, (byte)255, (byte)(fill.A * 0.7f));
        var faint = new Color((byte)255, (byte)255, (byte)255, (byte)(fill.A * 0.35f));
        QuadStrokes.Line(new Vector2(-half.X * 0.6f, half.Y * 0.5f), new Vector2(half.X * 0.3f, -half.Y * 0.7f), MathF.Max(2f, half.X * 0.18f), glint);
        QuadStrokes.Line(new Vector2(-half.X * 0.1f, half.Y * 0.7f), new Vector2(half.X * 0.6f, -half.Y * 0.2f), MathF.Max(1.5f, half.X * 0.08f), faint);
        Raylib.DrawRectangleLinesEx(new Rectangle(-half.X, -half.Y, half.X * 2f, half.Y * 2f), 2f, glint);
    }

    private static void DrawMetal(Vector2 half, Color fill)
    {
        var bevel = MathF.Max(2f, MathF.Min(half.X, half.Y) * 0.18f);
        Raylib.DrawRectangleV(new Vector2(-half.X, -half.Y), new Vector2(half.X * 2f, bevel), Shade(fill, 1.35f));
        Raylib.DrawRectangleV(new Vector2(-half.X, half.Y - bevel), new Vector2(half.X * 2f, bevel), Shade(fill, 0.65f));
        var rivet = MathF.Max(1.5f, bevel * 0.45f);
        for (var corner = 0; corner < 4; corner++)
        {
            var at = new Vector2(corner % 2 == 0 ? -half.X + (bevel * 1.6f) : half.X - (bevel * 1.6f), corner < 2 ? -half.Y + (bevel * 1.9f) : half.Y - (bevel * 1.9f));
            Raylib.DrawCircleV(at, rivet, Shade(fill, 0.55f));
            Raylib.DrawCircleV(at - new Vector2(rivet * 0.3f, rivet * 0.3f), rivet * 0.45f, Shade(fill, 1.5f));
        }
    }

    private static void DrawRubber(Vector2 half, Color fill)
    {
        var ribs = Math.Clamp((int)(half.Y * 2f / 14f), 2, 40);
        for (var i = 1; i < ribs; i++)
        {
            var y = -half.Y + (2f * half.Y * i / ribs);
            QuadStrokes.Line(new Vector2(-half.X + 2f, y), new Vector2(half.X - 2f, y), 2f, Shade(fill, 0.75f));
        }

        Raylib.DrawRectangleLinesEx(new Rectangle(-half.X, -half.Y, half.X * 2f, half.Y * 2f), 2f, Shade(fill, 1.2f));
    }

    // Lines from a corner towards the middle; the lower the health, the more and longer.
    private static void DrawCracks(Vector2 half, Color fill, uint seed, float healthLeft)
    {
        var ink = new Color((byte)25, (byte)20, (byte)18, (byte)Math.Min(255, (int)fill.A + 40));
        var count = healthLeft < 0.25f ? 3 : 2;
        for (var crack = 0; crack < count; crack++)
        {
            var at = new Vector2((Next(ref seed) - 0.5f) * half.X * 1.6f, -half.Y);
            for (var step = 0; step < 4; step++)
            {
                var next = at + new Vector2((Next(ref seed) - 0.5f) * half.X * 0.6f, half.Y * (0.25f + (0.25f * (1f - healthLeft))));
                QuadStrokes.Line(at, next, 1.5f, ink);
                at = next;
            }
        }
    }

    private static Color Shade(Color color, float factor) => new(
        (byte)Math.Clamp(color.R * factor, 0f, 255f),
        (byte)Math.Clamp(color.G * factor, 0f, 255f),
        (byte)Math.Clamp(color.B * factor, 0f, 255f),
        color.A);

    // FNV-1a over the id: stable across runs, unlike string.GetHashCode.
    private static uint Seed(string id)
    {
        var hash = 2166136261u;
        foreach (var character in id)
        {
            hash = (hash ^ character) * 16777619u;
        }

        return hash;
    }

    // A small xorshift step: the next mark's place, from 0 to 1.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFF) / 65535f;
    }
}
