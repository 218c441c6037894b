namespace Cannonade.Graphs.Events;

/// <summary>The listeners of one raised name in one graph instance, in file order.</summary>
/// <param name="Graph">The graph instance the listeners run in.</param>
/// <param name="Listeners">The listeners; shared with the graph definition, never changed.</param>
internal readonly record struct GraphListeners(GraphInstance Graph, CustomEvent[] Listeners);
