namespace Cannonade.Graphs.Events;

using Cannonade.Graphs.Units;

/// <summary>Starts a flow through "trigger" once, at the graph component's start hook, before its first update.</summary>
[UnitCatalogue("Events", "Lifecycle", "On Start")]
public sealed class OnStart : EventUnit
{
}
