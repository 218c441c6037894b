namespace Cannonade.Studio.GraphView;

using System.Numerics;

/// <summary>A connection drawn as a curve from an output port to an input port.</summary>
/// <param name="From">The output port.</param>
/// <param name="To">The input port.</param>
/// <param name="Points">The curve as a polyline, from <paramref name="From"/> to <paramref name="To"/>.</param>
internal sealed record Wire(PortPlace From, PortPlace To, IReadOnlyList<Vector2> Points)
{
    /// <summary>A control connection rather than a value connection.</summary>
    public bool IsControl => From.IsControl;

    /// <summary>The rectangle the curve stays within, with room for its width.</summary>
    public BoxBounds Bounds { get; } = Enclose(Points);

    /// <summary>
    /// The pieces of the curve that pass over a box's body, each a start and an end point, clipped to
    /// the body: the painter draws them faintly over the boxes, so a wire is not lost behind one.
    /// </summary>
    public IReadOnlyList<(Vector2 From, Vector2 To)> OverBoxes { get; init; } = [];

    private static BoxBounds Enclose(IReadOnlyList<Vector2> points)
    {
        var least = points.Count == 0 ? Vector2.Zero : points[0];
        var most = least;
        foreach (var point in points)
        {
            least = Vector2.Min(least, point);
            most = Vector2.Max(most, point);
        }

        return new BoxBounds(least.X - 4f, least.Y - 4f, most.X - least.X + 8f, most.Y - least.Y + 8f);
    }
}
