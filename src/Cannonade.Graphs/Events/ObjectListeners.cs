namespace Cannonade.Graphs.Events;

using Cannonade.Engine.Scenes;

/// <summary>
/// The custom-event listeners of one scene object's graph components, by name: for each trimmed name
/// the listeners of the graph instances in component order, those of one instance in file order.
/// Built when a raise first reaches the object; a live object's components never change, so it stays
/// right until a graph component of the object enters or leaves the scene, when the runtime drops it.
/// </summary>
internal sealed class ObjectListeners
{
    private readonly Dictionary<string, GraphListener[]>.AlternateLookup<ReadOnlySpan<char>> byName;
    // The last raised name, as the caller's string instance, and what it matched: callers mostly
    // raise the same literals, so a raise usually skips trimming and comparing names.
    private string? lastName;
    private GraphListener[] lastListeners = [];

    private ObjectListeners(Dictionary<string, GraphListener[]> byName) =>
        this.byName = byName.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The listeners on <paramref name="target"/>'s running graphs, or null when it runs none.</summary>
    public static ObjectListeners? Build(SceneObject target)
    {
        var components = target.Components;
        if (!RunsGraphs(components))
        {
            // Asked again at every raise on it (such an object is not kept), so this path allocates nothing.
            return null;
        }

        // Straight into the kept arrays: a graph's listeners come grouped by name already, and only a
        // second graph on the object with a name of the first joins two groups.
        Dictionary<string, GraphListener[]>? byName = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not GraphComponent { Instance: { } graph })
            {
                continue;
            }

            var groups = graph.Definition.ListenerGroups;
            byName ??= new Dictionary<string, GraphListener[]>(groups.Length, StringComparer.OrdinalIgnoreCase);
            foreach (var group in groups)
            {
                var listeners = new GraphListener[group.Length];
                for (var j = 0; j < group.Length; j++)
                {
                    listeners[j] = new GraphListener(graph, group[j], StartsGraph: j == 0);
                }

                var name = group[0].TrimmedName;
                byName[name] = byName.TryGetValue(name, out var earlier) ? [.. earlier, .. listeners] : listeners;
            }
        }

        return new ObjectListeners(byName!);
    }

    private static bool RunsGraphs(IReadOnlyList<Engine.Components.Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: not null })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The listeners whose name equals <paramref name="raisedName"/> after both are trimmed of
    /// surrounding white space, compared ordinally without regard to case; empty when none does.
    /// Shared: never change the array.
    /// </summary>
    public GraphListener[] Of(string raisedName)
    {
        if (!ReferenceEquals(raisedName, lastName))
        {
            lastListeners = byName.TryGetValue(raisedName.AsSpan().Trim(), out var listeners) ? listeners : [];
            lastName = raisedName;
        }

        return lastListeners;
    }
}
