namespace Cannonade.GraphView;

using System.Numerics;

/// <summary>A connection drawn as a curve from an output port to an input port.</summary>
/// <param name="From">The output port.</param>
/// <param name="To">The input port.</param>
/// <param name="Points">The curve as a polyline, from <paramref name="From"/> to <paramref name="To"/>.</param>
internal sealed record Wire(PortPlace From, PortPlace To, IReadOnlyList<Vector2> Points)
{
    /// <summary>A control connection rather than a value connection.</summary>
    public bool IsControl => From.IsControl;
}
