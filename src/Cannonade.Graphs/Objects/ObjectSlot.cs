namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;

/// <summary>
/// An object a unit names by id in its settings ("target", "template"). The unit keeps the slot,
/// not the object: each load of the graph fills its own objects in (<see cref="GraphDefinition.Objects"/>),
/// so one compiled graph serves every load that names the same ids, a Retry and a Next among them.
/// </summary>
public sealed class ObjectSlot
{
    internal ObjectSlot(string id, int index)
    {
        Id = id;
        Index = index;
    }

    /// <summary>The id the unit's settings name.</summary>
    public string Id { get; }

    /// <summary>The place of the object in <see cref="GraphDefinition.Objects"/>.</summary>
    internal int Index { get; }

    /// <summary>The object of the load <paramref name="flow"/> runs in.</summary>
    public SceneObject In(Flow flow) => flow.Graph.Definition.Objects[Index];

    /// <summary>The object of the load that made <paramref name="graph"/>.</summary>
    public SceneObject In(GraphDefinition graph) => graph.Objects[Index];
}
