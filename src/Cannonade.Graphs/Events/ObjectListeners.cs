namespace Cannonade.Graphs.Events;

using Cannonade.Engine.Scenes;

/// <summary>
/// The custom-event listeners of one scene object's graph components, by name: for each trimmed name
/// the graph instances that listen for it, in component order, each with its listeners in file order.
/// Built when a raise first reaches the object; a live object's components never change, so it stays
/// right until a graph component of the object enters or leaves the scene, when the runtime drops it.
/// </summary>
internal sealed class ObjectListeners
{
    private readonly Dictionary<string, GraphListeners[]>.AlternateLookup<ReadOnlySpan<char>> byName;
    // The last raised name, as the caller's string instance, and what it matched: callers mostly
    // raise the same literals, so a raise usually skips trimming and comparing names.
    private string? lastName;
    private GraphListeners[] lastListeners = [];

    private ObjectListeners(Dictionary<string, GraphListeners[]> byName) =>
        this.byName = byName.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The listeners on <paramref name="target"/>'s running graphs, or null when it runs none.</summary>
    public static ObjectListeners? Build(SceneObject target)
    {
        var byName = new Dictionary<string, List<GraphListeners>>(StringComparer.OrdinalIgnoreCase);
        var components = target.Components;
        var graphs = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not GraphComponent { Instance: { } graph })
            {
                continue;
            }

            graphs++;
            foreach (var group in graph.Definition.ListenerGroups)
            {
                var name = group[0].TrimmedName;
                if (!byName.TryGetValue(name, out var list))
                {
                    byName[name] = list = [];
                }

                list.Add(new GraphListeners(graph, group));
            }
        }

        return graphs == 0
            ? null
            : new ObjectListeners(byName.ToDictionary(entry => entry.Key, entry => entry.Value.ToArray(), StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The listeners whose name equals <paramref name="raisedName"/> after both are trimmed of
    /// surrounding white space, compared ordinally without regard to case; empty when none does.
    /// Shared: never change the array.
    /// </summary>
    public GraphListeners[] Of(string raisedName)
    {
        if (!ReferenceEquals(raisedName, lastName))
        {
            lastListeners = byName.TryGetValue(raisedName.AsSpan().Trim(), out var listeners) ? listeners : [];
            lastName = raisedName;
        }

        return lastListeners;
    }
}
