namespace Cannonade.Studio.Editing;

using System.Numerics;

/// <summary>An upright box in world units, from its lowest to its highest corner.</summary>
internal readonly record struct WorldBox(Vector2 Minimum, Vector2 Maximum)
{
    /// <summary>The box spanned by two corners in any order.</summary>
    public static WorldBox Spanning(Vector2 one, Vector2 other) => new(Vector2.Min(one, other), Vector2.Max(one, other));

    /// <summary>The centre.</summary>
    public Vector2 Centre => (Minimum + Maximum) / 2f;

    /// <summary>Whether <paramref name="other"/> lies wholly inside this box.</summary>
    public bool Holds(WorldBox other) =>
        other.Minimum.X >= Minimum.X && other.Minimum.Y >= Minimum.Y && other.Maximum.X <= Maximum.X && other.Maximum.Y <= Maximum.Y;

    /// <summary>The smallest box holding both.</summary>
    public WorldBox Union(WorldBox other) => new(Vector2.Min(Minimum, other.Minimum), Vector2.Max(Maximum, other.Maximum));

    /// <summary>This box moved by <paramref name="offset"/>.</summary>
    public WorldBox Offset(Vector2 offset) => new(Minimum + offset, Maximum + offset);
}
