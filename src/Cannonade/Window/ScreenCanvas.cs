namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// Draws on the window, between the frame's begin and end drawing calls, with text in the window's
/// <see cref="TextDrawer"/>. Main thread; allocates nothing.
/// </summary>
internal sealed class ScreenCanvas(TextDrawer font) : IGraphCanvas
{
    public void FillRectangle(BoxBounds bounds, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height), color);

    public void OutlineRectangle(BoxBounds bounds, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height), thickness, color);

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Raylib.DrawLineEx(from, to, thickness, color);

    public void Triangle(Vector2 first, Vector2 second, Vector2 third, Color color) => Raylib.DrawTriangle(first, second, third, color);

    public void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, color);

    public void Text(string text, Vector2 topLeft, float size, Color color) => font.Draw(text, topLeft, size, color);

    public float TextWidth(string text, float size) => font.Measure(text, size).X;
}
