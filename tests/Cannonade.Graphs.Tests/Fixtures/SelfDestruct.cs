namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Engine.Components;

/// <summary>A behaviour a graph may call to destroy the object it sits on.</summary>
public sealed class SelfDestruct : Behaviour
{
    [GraphCallable]
    public void Destroy() => Scene.Destroy(SceneObject);
}
