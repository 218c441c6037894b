namespace Cannonade.Game.Ui;

using System.Numerics;

/// <summary>An axis-aligned rectangle in virtual screen pixels (origin top-left, y down).</summary>
/// <param name="Left">The left edge.</param>
/// <param name="Top">The top edge.</param>
/// <param name="Width">The width, not negative.</param>
/// <param name="Height">The height, not negative.</param>
public readonly record struct ScreenRectangle(float Left, float Top, float Width, float Height)
{
    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Left && point.X <= Left + Width && point.Y >= Top && point.Y <= Top + Height;
}
