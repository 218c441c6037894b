namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Graphs.Variables;

/// <summary>What loading one graph needs: its file for errors, the scene being loaded, the component types and the declared variables.</summary>
internal sealed class GraphLoadContext(StrictJson json, SceneValueContext scene, ComponentRegistry components)
{
    public StrictJson Json { get; } = json;

    public SceneValueContext Scene { get; } = scene;

    public ComponentRegistry Components { get; } = components;

    public List<GraphVariable> Variables { get; } = [];
}
