namespace Cannonade.Studio.Editing;

using System.Numerics;

/// <summary>
/// The grips of a selected object in world units, and what dragging one does: a corner resizes the
/// object with the opposite corner held still, a size on the grid; the turning grip sets its angle,
/// in steps of <see cref="AngleStep"/> degrees.
/// </summary>
internal static class Handles
{
    /// <summary>The smallest side a resize leaves, in world units.</summary>
    public const float SmallestSide = 0.05f;

    /// <summary>The steps a turn snaps to, in degrees.</summary>
    public const float AngleStep = 15f;

    /// <summary>The corners, in the order of <see cref="Handle"/>.</summary>
    public static readonly Handle[] Corners = [Handle.LowerLeft, Handle.LowerRight, Handle.UpperRight, Handle.UpperLeft];

    /// <summary>Where <paramref name="handle"/> of <paramref name="selected"/> is, in world units; the turning grip stands <paramref name="lift"/> above the top side.</summary>
    public static Vector2 Place(EditedObject selected, Handle handle, float lift)
    {
        var half = selected.Size / 2f;
        return selected.ToWorld(handle switch
        {
            Handle.LowerLeft => new Vector2(-half.X, -half.Y),
            Handle.LowerRight => new Vector2(half.X, -half.Y),
            Handle.UpperRight => half,
            Handle.UpperLeft => new Vector2(-half.X, half.Y),
            Handle.Rotate => new Vector2(0f, half.Y + lift),
            _ => Vector2.Zero,
        });
    }

    /// <summary>The grip within <paramref name="reach"/> of <paramref name="point"/>, the turning grip first.</summary>
    public static Handle Under(EditedObject selected, Vector2 point, float reach, float lift)
    {
        if (Vector2.Distance(Place(selected, Handle.Rotate, lift), point) <= reach)
        {
            return Handle.Rotate;
        }

        foreach (var corner in Corners)
        {
            if (Vector2.Distance(Place(selected, corner, lift), point) <= reach)
            {
                return corner;
            }
        }

        return Handle.None;
    }

    /// <summary>
    /// <paramref name="start"/> resized by dragging <paramref name="corner"/> to <paramref name="point"/>:
    /// the opposite corner stays, the sides go onto the grid of <paramref name="grid"/> (none when 0).
    /// </summary>
    public static EditedObject Resize(EditedObject start, Handle corner, Vector2 point, float grid)
    {
        var opposite = Corners[(Array.IndexOf(Corners, corner) + 2) % 4];
        var fixedLocal = start.ToLocal(Place(start, opposite, 0f));
        var local = start.ToLocal(point);
        var side = Vector2.Abs(local - fixedLocal);
        side = new Vector2(Side(side.X, grid), Side(side.Y, grid));
        // The moved corner stays on the side of the fixed one it was dragged from.
        var direction = new Vector2(corner is Handle.LowerLeft or Handle.UpperLeft ? -1f : 1f, corner is Handle.LowerLeft or Handle.LowerRight ? -1f : 1f);
        var centre = start.ToWorld(fixedLocal + (direction * side / 2f));
        return start with { Position = new Vector3(centre, start.Position.Z), Size = side };
    }

    /// <summary><paramref name="start"/> turned so its turning grip points at <paramref name="point"/>, in steps of <see cref="AngleStep"/> when <paramref name="snap"/>.</summary>
    public static EditedObject Rotate(EditedObject start, Vector2 point, bool snap)
    {
        var towards = point - start.Centre;
        if (towards == Vector2.Zero)
        {
            return start;
        }

        var degrees = (MathF.Atan2(towards.Y, towards.X) * 180f / MathF.PI) - 90f;
        degrees = snap ? MathF.Round(degrees / AngleStep) * AngleStep : MathF.Round(degrees, 1);
        // Kept in -180..180, as the files write turns.
        degrees = ((degrees % 360f) + 540f) % 360f - 180f;
        return start with { Degrees = degrees == -180f ? 180f : degrees };
    }

    private static float Side(float length, float grid) => MathF.Max(SmallestSide, grid > 0f ? MathF.Max(grid, MathF.Round(length / grid) * grid) : length);
}
