namespace Cannonade.Graphs;

using Cannonade.Engine.Scenes;

/// <summary>
/// Watches what the graph runtime does, for traces and tests. Called on the thread of the raise,
/// before any listener runs.
/// </summary>
public interface IGraphObserver
{
    /// <summary>
    /// A custom event was raised on <paramref name="target"/>, whether or not a listener matched.
    /// <paramref name="arguments"/> is the caller's list; do not change it.
    /// </summary>
    void CustomEventRaised(SceneObject target, string name, IReadOnlyList<object?> arguments);
}
