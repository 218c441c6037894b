namespace Cannonade.Graphs.Loading;

/// <summary>
/// A depth-first search for a loop in a graph of <typeparamref name="TNode"/> joined by
/// <typeparamref name="TEdge"/>s, without recursion so deep graphs cannot exhaust the stack.
/// Nodes searched once are not searched again by later <see cref="FindFrom"/> calls.
/// </summary>
/// <typeparam name="TNode">The nodes.</typeparam>
/// <typeparam name="TEdge">The edges leaving a node.</typeparam>
internal sealed class LoopSearch<TNode, TEdge>(Func<TNode, IEnumerable<TEdge>> edges, Func<TEdge, TNode> target)
    where TNode : notnull
{
    private readonly HashSet<TNode> finished = [];

    /// <summary>The first loop reachable from <paramref name="start"/>, or null when there is none.</summary>
    public Loop? FindFrom(TNode start)
    {
        if (finished.Contains(start))
        {
            return null;
        }

        var path = new List<TNode> { start };
        var onPath = new HashSet<TNode> { start };
        var pending = new Stack<IEnumerator<TEdge>>();
        pending.Push(edges(start).GetEnumerator());
        while (pending.TryPeek(out var next))
        {
            if (!next.MoveNext())
            {
                next.Dispose();
                pending.Pop();
                var done = path[^1];
                path.RemoveAt(path.Count - 1);
                onPath.Remove(done);
                finished.Add(done);
                continue;
            }

            var edge = next.Current;
            var node = target(edge);
            if (onPath.Contains(node))
            {
                return new Loop(path[path.IndexOf(node)..], edge);
            }

            if (!finished.Contains(node))
            {
                path.Add(node);
                onPath.Add(node);
                pending.Push(edges(node).GetEnumerator());
            }
        }

        return null;
    }

    /// <summary>A loop: its nodes from where it starts, in order, and the edge leading back to the first.</summary>
    public sealed record Loop(IReadOnlyList<TNode> Nodes, TEdge Closing);
}
