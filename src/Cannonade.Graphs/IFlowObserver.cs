namespace Cannonade.Graphs;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Watches flows step by step, for the live graph view and tests: set it on
/// <see cref="GraphRuntime.FlowObserver"/>. Called on the flow's thread (the main thread), in the
/// order the steps happen, from inside the flow: do not run graphs, raise events or throw from here.
/// </summary>
public interface IFlowObserver
{
    /// <summary>
    /// A flow entered control input <paramref name="input"/> of a unit, before the unit runs. A flow's
    /// start is reported as entering its event unit: <paramref name="input"/> is then
    /// <see cref="Events.EventUnit.Start"/>, keyed as the unit's "trigger" output. A flow resumed after
    /// a wait goes on with the entries after the wait.
    /// </summary>
    void FlowEntered(GraphInstance graph, ControlInput input);

    /// <summary>
    /// A value input was read during a flow; <paramref name="value"/> is what the read produced
    /// (boxed). Reported once the read has its value, so the reads its source made on the way come first.
    /// </summary>
    void ValueRead(GraphInstance graph, ValueInput input, object? value);

    /// <summary>
    /// A flow failed in <paramref name="unit"/> (null when no unit is known) with
    /// <paramref name="message"/>, the one line the log gets for it. The flow has ended.
    /// </summary>
    void FlowFailed(GraphInstance graph, Unit? unit, string message);
}
