namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Variables;

/// <summary>What loading one graph needs: its file for errors, the scene being loaded, the component types and the declared variables.</summary>
internal sealed class GraphLoadContext(StrictJson json, SceneValueContext scene, ComponentRegistry components)
{
    /// <summary>True once the graph named an object of its scene: its definition then belongs to this load alone.</summary>
    public bool ResolvedObjects { get; private set; }

    public StrictJson Json { get; } = json;

    public SceneValueContext Scene { get; } = scene;

    public ComponentRegistry Components { get; } = components;

    public List<GraphVariable> Variables { get; } = [];

    /// <summary>The object or template of the scene with <paramref name="id"/>, or null.</summary>
    public SceneObject? FindObject(string id)
    {
        ResolvedObjects = true;
        return Scene.FindObject(id);
    }
}
