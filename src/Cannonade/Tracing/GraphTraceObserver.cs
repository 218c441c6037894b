namespace Cannonade.Tracing;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>Puts every custom event raised into the trace; allocates nothing once its records are warm.</summary>
internal sealed class GraphTraceObserver(TraceEvents events) : IGraphObserver
{
    public void CustomEventRaised(SceneObject target, string name, IReadOnlyList<object?> arguments) =>
        events.AddCustomEvent(target.Id, name, arguments);
}
