namespace Cannonade.Window.Effects;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Lines and ellipses drawn as quads with the shapes texture, the way Raylib draws a
/// rectangle. Raylib draws its own lines and ellipses as triangles, and every change between
/// triangles and quads starts a new draw call; a block's marks between two fills made two of those
/// per block, which a software rasteriser pays for in full (500 wooden blocks: about 50 ms a frame).
/// Drawn this way, the blocks and their marks stay one batch. Allocates nothing.
/// </summary>
internal static class QuadStrokes
{
    private const int MinimumSegments = 8;
    private const int MaximumSegments = 36;

    /// <summary>A straight line from <paramref name="from"/> to <paramref name="to"/>, <paramref name="thickness"/> pixels wide.</summary>
    public static void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) * (thickness * 0.5f / length);
        Begin(color);
        Corners(from - side, to - side, to + side, from + side);
        End();
    }

    /// <summary>A filled ellipse centred at <paramref name="centre"/> with the two radii in pixels, as smooth as its size needs.</summary>
    public static void Ellipse(Vector2 centre, float radiusX, float radiusY, Color color)
    {
        // About a segment per pixel of radius, evenly many: a knot a few pixels wide needs no 36 sides.
        var segments = Math.Clamp(2 * (int)MathF.Ceiling(MathF.Max(radiusX, radiusY) * 0.75f), MinimumSegments, MaximumSegments);
        var step = MathF.Tau / segments;
        var first = centre + new Vector2(radiusX, 0f);
        Begin(color);
        for (var i = 2; i <= segments; i += 2)
        {
            var (middleSin, middleCos) = MathF.SinCos((i - 1) * step);
            var (sin, cos) = MathF.SinCos(i * step);
            var middle = centre + new Vector2(middleCos * radiusX, middleSin * radiusY);
            var last = centre + new Vector2(cos * radiusX, sin * radiusY);
            // Two slices of the ellipse in one quad: the centre and three points along the edge.
            Corners(centre, first, middle, last);
            first = last;
        }

        End();
    }

    // Quads with the shapes texture, as Raylib's rectangles are drawn, so they join the rectangles' batch.
    // The colour and the texture place hold for every corner that follows (Raylib keeps them until changed).
    private static void Begin(Color color)
    {
        var texture = Raylib.GetShapesTexture();
        var patch = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(patch.X / texture.Width, patch.Y / texture.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corners(Vector2 first, Vector2 second, Vector2 third, Vector2 fourth)
    {
        // Raylib culls back faces: corners go round the way its rectangles do (negative area with y down).
        var area = Cross(first, second) + Cross(second, third) + Cross(third, fourth) + Cross(fourth, first);
        if (area > 0f)
        {
            (second, fourth) = (fourth, second);
        }

        Rlgl.Vertex2f(first.X, first.Y);
        Rlgl.Vertex2f(second.X, second.Y);
        Rlgl.Vertex2f(third.X, third.Y);
        Rlgl.Vertex2f(fourth.X, fourth.Y);
    }

    private static float Cross(Vector2 from, Vector2 to) => (from.X * to.Y) - (to.X * from.Y);
}
