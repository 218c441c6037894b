namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Variables;

/// <summary>What loading one graph needs: its file for errors, the scene being loaded, the component types and the declared variables.</summary>
internal sealed class GraphLoadContext(StrictJson json, SceneValueContext scene, ComponentRegistry components)
{
    private readonly List<ObjectSlot> slots = [];
    private readonly List<SceneObject> boundObjects = [];

    /// <summary>True once the graph held an object of its scene itself (a stored default): its definition then belongs to this load alone.</summary>
    public bool ResolvedObjects { get; private set; }

    public StrictJson Json { get; } = json;

    public SceneValueContext Scene { get; } = scene;

    public ComponentRegistry Components { get; } = components;

    public List<GraphVariable> Variables { get; } = [];

    /// <summary>The slots the units' settings named, in slot order.</summary>
    public IReadOnlyList<ObjectSlot> Slots => slots;

    /// <summary>This load's objects for <see cref="Slots"/>.</summary>
    public SceneObject[] BoundObjects() => [.. boundObjects];

    /// <summary>This load's object in <paramref name="slot"/>.</summary>
    public SceneObject BoundObject(ObjectSlot slot) => boundObjects[slot.Index];

    /// <summary>The object or template of the scene with <paramref name="id"/>, or null.</summary>
    public SceneObject? FindObject(string id)
    {
        ResolvedObjects = true;
        return Scene.FindObject(id);
    }

    /// <summary>
    /// The slot for the object or template with <paramref name="id"/>, one per id, filled with this
    /// load's object; null when the scene has none.
    /// </summary>
    public ObjectSlot? Bind(string id)
    {
        if (Scene.FindObject(id) is not { } found)
        {
            return null;
        }

        foreach (var slot in slots)
        {
            if (slot.Id == id)
            {
                return slot;
            }
        }

        var added = new ObjectSlot(id, slots.Count);
        slots.Add(added);
        boundObjects.Add(found);
        return added;
    }
}
