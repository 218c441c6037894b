namespace Cannonade.Studio.GraphView;

using System.Numerics;

/// <summary>Where a port sits on its unit's box and what it shows.</summary>
/// <param name="Key">The port key.</param>
/// <param name="IsControl">A control port (drawn as a triangle) rather than a value port (a circle).</param>
/// <param name="IsInput">An input, on the box's left edge, rather than an output on its right edge.</param>
/// <param name="ValueType">The value type of a value port; null for control ports.</param>
/// <param name="Position">The port's centre in layout pixels.</param>
/// <param name="Label">The text beside the port: its key, and the default of an unconnected value input.</param>
internal sealed record PortPlace(string Key, bool IsControl, bool IsInput, Type? ValueType, Vector2 Position, string Label);
