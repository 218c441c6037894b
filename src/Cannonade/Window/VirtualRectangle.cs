namespace Cannonade.Window;

using System.Numerics;

/// <summary>An axis-aligned rectangle in virtual pixels (origin top-left, y down).</summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
/// <param name="Width">Width, not negative.</param>
/// <param name="Height">Height, not negative.</param>
internal readonly record struct VirtualRectangle(float X, float Y, float Width, float Height)
{
    /// <summary>The centre point.</summary>
    public Vector2 Centre => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// Whether <paramref name="point"/> lies inside: the left and top edges count, the right and
    /// bottom ones do not, so two rectangles that touch never both take a point.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
