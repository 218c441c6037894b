namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Where a graph picture is drawn, in the target's pixels (origin top-left): an image in memory
/// (<see cref="ImageCanvas"/>, no window needed) or the window (the host's screen canvas).
/// </summary>
internal interface IGraphCanvas
{
    /// <summary>Fills a rectangle.</summary>
    void FillRectangle(BoxBounds bounds, Color color);

    /// <summary>Draws a rectangle's outline <paramref name="thickness"/> pixels wide, inside its edges.</summary>
    void OutlineRectangle(BoxBounds bounds, float thickness, Color color);

    /// <summary>Draws a straight line <paramref name="thickness"/> pixels wide.</summary>
    void Line(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Fills a triangle given counter-clockwise on screen (y down).</summary>
    void Triangle(Vector2 first, Vector2 second, Vector2 third, Color color);

    /// <summary>Fills a circle.</summary>
    void Circle(Vector2 centre, float radius, Color color);

    /// <summary>Draws <paramref name="text"/> <paramref name="size"/> pixels high, top-left corner at <paramref name="topLeft"/>.</summary>
    void Text(string text, Vector2 topLeft, float size, Color color);

    /// <summary>The width of <paramref name="text"/> as <see cref="Text"/> draws it.</summary>
    float TextWidth(string text, float size);
}
