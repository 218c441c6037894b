namespace Cannonade.Graphs.Events;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Starts a flow through "trigger" after a physics step in which the object's collider first touched another solid collider. Output "other": the other object.</summary>
[UnitCatalogue("Events", "Physics", "On Contact Enter")]
public sealed class OnContactEnter : EventUnit
{
    /// <summary>The other object of the contact.</summary>
    public ValueOutput<SceneObject>? other { get; private set; }

    private protected override void DefineArguments() =>
        other = ArgumentOutput<SceneObject>("other");
}
