namespace Cannonade.Graphs.Events;

using Cannonade.Graphs.Units;

/// <summary>Starts a flow through "trigger" once per frame, at the graph component's per-frame hook, after waiting flows have resumed.</summary>
[UnitCatalogue("Events", "Lifecycle", "On Update")]
public sealed class OnUpdate : EventUnit
{
}
