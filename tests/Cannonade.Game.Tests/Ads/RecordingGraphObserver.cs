namespace Cannonade.Game.Tests.Ads;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>Keeps every custom event raised, matched by a listener or not.</summary>
public sealed class RecordingGraphObserver : IGraphObserver
{
    public List<(string Target, string Name, object?[] Arguments)> Raised { get; } = [];

    public void CustomEventRaised(SceneObject target, string name, IReadOnlyList<object?> arguments) =>
        Raised.Add((target.Id, name, arguments.ToArray()));
}
