namespace Cannonade.Graphs.Events;

/// <summary>One listener of a raised name in one graph instance.</summary>
/// <param name="Graph">The graph instance the listener runs in.</param>
/// <param name="Unit">The listener.</param>
/// <param name="StartsGraph">True for the first listener of <paramref name="Graph"/> in a raise's list.</param>
internal readonly record struct GraphListener(GraphInstance Graph, CustomEvent Unit, bool StartsGraph);
