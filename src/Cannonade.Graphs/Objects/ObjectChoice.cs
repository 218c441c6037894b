namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;

/// <summary>
/// Which object a reading unit reads: its "object" input when that gives one, else its "target"
/// setting, else the graph's own object. A destroyed object fails the flow, so a graph never reads
/// a pose that no longer means anything.
/// </summary>
internal static class ObjectChoice
{
    public static SceneObject Read(Flow flow, ValueInput port, ObjectSlot? target)
    {
        var chosen = flow.GetValue<SceneObject?>(port) ?? target?.In(flow) ?? flow.Self;
        return chosen.IsDestroyed
            ? throw new InvalidOperationException($"object '{chosen.Id}' has been destroyed")
            : chosen;
    }
}
