/*
 * Records each custom event with its target's id and a copy of its arguments, so later changes to
 * the caller's list do not show.
 */
namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Engine.Scenes;

public sealed class RecordingObserver : IGraphObserver
{
    public List<(string Target, string Name, object?[] Arguments)> Raised { get; } = [];

    public void CustomEventRaised(SceneObject target, string name, IReadOnlyList<object?> arguments) =>
        Raised.Add((target.Id, name, arguments.ToArray()));
}
