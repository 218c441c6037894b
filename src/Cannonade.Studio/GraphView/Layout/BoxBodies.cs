namespace Cannonade.Studio.GraphView.Layout;

using System.Numerics;

/// <summary>
/// The bodies of the placed boxes (each box under its category band), filed by the square cells
/// of the picture they cover, so a wire is checked only against the boxes near its curve's
/// segments: a large graph is not every wire against every box. A box the curve passes over
/// shares a cell with the segment that passes over it, so none is missed.
/// </summary>
internal sealed class BoxBodies
{
    private const float CellSize = 256f;

    private readonly BoxBounds[] bodies;
    private readonly Dictionary<(int Column, int Row), List<int>> cells = [];

    /// <summary>Files the bodies of <paramref name="boxes"/>.</summary>
    public BoxBodies(UnitBox[] boxes)
    {
        bodies = new BoxBounds[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            var bounds = boxes[i].Bounds;
            bodies[i] = new BoxBounds(bounds.X, bounds.Y + GraphLayout.BandHeight, bounds.Width, bounds.Height - GraphLayout.BandHeight);
            foreach (var cell in Cells(bodies[i]))
            {
                if (!cells.TryGetValue(cell, out var filed))
                {
                    cells.Add(cell, filed = []);
                }

                filed.Add(i);
            }
        }
    }

    /// <summary>The pieces of <paramref name="wire"/>'s curve over the boxes' bodies, in box order then along the curve.</summary>
    public (Vector2 From, Vector2 To)[] Under(Wire wire)
    {
        var points = wire.Points;
        var found = new List<(int Box, int Segment, Vector2 From, Vector2 To)>();
        var tried = new HashSet<(int Box, int Segment)>();
        for (var p = 1; p < points.Count; p++)
        {
            // A pixel of slack each way, so rounding cannot move a segment's end out of a cell it touches.
            var (least, most) = (Vector2.Min(points[p - 1], points[p]) - Vector2.One, Vector2.Max(points[p - 1], points[p]) + Vector2.One);
            foreach (var cell in Cells(new BoxBounds(least.X, least.Y, most.X - least.X, most.Y - least.Y)))
            {
                if (!cells.TryGetValue(cell, out var filed))
                {
                    continue;
                }

                foreach (var i in filed)
                {
                    if (tried.Add((i, p)) && Clip(points[p - 1], points[p], bodies[i]) is { } piece)
                    {
                        found.Add((i, p, piece.From, piece.To));
                    }
                }
            }
        }

        found.Sort((first, second) => first.Box != second.Box ? first.Box.CompareTo(second.Box) : first.Segment.CompareTo(second.Segment));
        return [.. found.Select(piece => (piece.From, piece.To))];
    }

    // Every cell the bounds touch, edges included, so two bounds that overlap share a cell.
    private static IEnumerable<(int Column, int Row)> Cells(BoxBounds bounds)
    {
        var (left, right) = ((int)MathF.Floor(bounds.X / CellSize), (int)MathF.Floor(bounds.Right / CellSize));
        var (top, bottom) = ((int)MathF.Floor(bounds.Y / CellSize), (int)MathF.Floor(bounds.Bottom / CellSize));
        for (var row = top; row <= bottom; row++)
        {
            for (var column = left; column <= right; column++)
            {
                yield return (column, row);
            }
        }
    }

    // What of the segment lies inside the rectangle (Liang-Barsky), or null when it is outside or only touches it.
    private static (Vector2 From, Vector2 To)? Clip(Vector2 from, Vector2 to, BoxBounds inside)
    {
        var along = to - from;
        var (enter, leave) = (0f, 1f);
        ReadOnlySpan<(float Direction, float Room)> edges =
        [
            (-along.X, from.X - inside.X),
            (along.X, inside.Right - from.X),
            (-along.Y, from.Y - inside.Y),
            (along.Y, inside.Bottom - from.Y),
        ];
        foreach (var (direction, room) in edges)
        {
            if (direction == 0f)
            {
                if (room < 0f)
                {
                    return null;
                }

                continue;
            }

            var t = room / direction;
            if (direction < 0f)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
        }

        // Less than a pixel inside: a wire ending at its port on the box's edge.
        return (leave - enter) * along.Length() < 1f ? null : (from + (along * enter), from + (along * leave));
    }
}
