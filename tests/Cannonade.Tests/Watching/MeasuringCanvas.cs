namespace Cannonade.Tests.Watching;

using System.Numerics;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>A canvas for tests of what is laid out: every character 8 pixels wide at any size; draws nothing.</summary>
internal sealed class MeasuringCanvas : IGraphCanvas
{
    public void FillRectangle(BoxBounds bounds, Color color)
    {
    }

    public void OutlineRectangle(BoxBounds bounds, float thickness, Color color)
    {
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void Triangle(Vector2 first, Vector2 second, Vector2 third, Color color)
    {
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
    }

    public void Text(string text, Vector2 topLeft, float size, Color color)
    {
    }

    public float TextWidth(string text, float size) => text.Length * 8f;
}
