namespace Cannonade.Engine.Tests.Scenes;

using Cannonade.Engine.Components;

/// <summary>Writes the component lifecycle calls of its object into a shared journal.</summary>
internal sealed class Lifecycle(List<string> journal) : Component
{
    protected internal override void OnAddedToScene() => journal.Add($"added {SceneObject.Id}");

    protected internal override void OnActiveChanged(bool active) => journal.Add($"{(active ? "on" : "off")} {SceneObject.Id}");

    protected internal override void OnRemovedFromScene() => journal.Add($"removed {SceneObject.Id}");
}
