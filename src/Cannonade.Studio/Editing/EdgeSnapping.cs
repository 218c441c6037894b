namespace Cannonade.Studio.Editing;

using System.Numerics;

/// <summary>
/// Where a moved box comes to rest: on each axis, an edge (or the centre) of the box within
/// <see cref="Reach"/> of another object's edge or centre lines up with it, and the line they share
/// is shown; otherwise the grabbed object's centre goes to the nearest point of the grid.
/// </summary>
internal sealed class EdgeSnapping
{
    /// <summary>The grid in world units; 0 turns grid snapping off.</summary>
    public float Grid { get; set; } = 0.25f;

    /// <summary>How near, in world units, an edge must come to another to snap to it; 0 turns edge snapping off.</summary>
    public float Reach { get; set; } = 0.15f;

    /// <summary>A value on the grid.</summary>
    public float ToGrid(float value) => Grid > 0f ? MathF.Round(value / Grid) * Grid : value;

    /// <summary>
    /// The offset that snaps a move: <paramref name="moved"/> is the moving objects' bounds where the
    /// pointer puts them, <paramref name="centre"/> the grabbed object's centre there, and
    /// <paramref name="others"/> the bounds of everything that stays. The lines shown go to <paramref name="lines"/>.
    /// </summary>
    public Vector2 Snap(WorldBox moved, Vector2 centre, IEnumerable<WorldBox> others, List<SnapLine> lines)
    {
        lines.Clear();
        var staying = others as IReadOnlyCollection<WorldBox> ?? [.. others];
        var x = Axis(moved, staying, box => (box.Minimum.X, box.Maximum.X));
        var y = Axis(moved, staying, box => (box.Minimum.Y, box.Maximum.Y));
        var offset = new Vector2(
            x?.Shift ?? ToGrid(centre.X) - centre.X,
            y?.Shift ?? ToGrid(centre.Y) - centre.Y);
        var placed = moved.Offset(offset);
        if (x is { } onX)
        {
            var span = placed.Union(onX.Other);
            lines.Add(new SnapLine(new Vector2(onX.Line, span.Minimum.Y), new Vector2(onX.Line, span.Maximum.Y)));
        }

        if (y is { } onY)
        {
            var span = placed.Union(onY.Other);
            lines.Add(new SnapLine(new Vector2(span.Minimum.X, onY.Line), new Vector2(span.Maximum.X, onY.Line)));
        }

        return offset;
    }

    private (float Shift, float Line, WorldBox Other)? Axis(WorldBox moved, IReadOnlyCollection<WorldBox> others, Func<WorldBox, (float Low, float High)> along)
    {
        if (Reach <= 0f)
        {
            return null;
        }

        var (low, high) = along(moved);
        ReadOnlySpan<float> edges = [low, high, (low + high) / 2f];
        (float Shift, float Line, WorldBox Other)? best = null;
        foreach (var other in others)
        {
            var (otherLow, otherHigh) = along(other);
            ReadOnlySpan<float> lines = [otherLow, otherHigh, (otherLow + otherHigh) / 2f];
            foreach (var edge in edges)
            {
                foreach (var line in lines)
                {
                    var shift = line - edge;
                    if (MathF.Abs(shift) <= Reach && (best is null || MathF.Abs(shift) < MathF.Abs(best.Value.Shift)))
                    {
                        best = (shift, line, other);
                    }
                }
            }
        }

        return best;
    }
}
