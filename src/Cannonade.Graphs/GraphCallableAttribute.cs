namespace Cannonade.Graphs;

/// <summary>
/// Marks a public, parameterless, void method of a component that graphs may call through the
/// "Invoke" unit. Unmarked methods cannot be named in a graph file: loading refuses them.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class GraphCallableAttribute : Attribute
{
}
