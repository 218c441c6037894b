namespace Cannonade.Graphs.Flows;

/// <summary>
/// What the log says when a wait is started while <see cref="GraphRuntime.MaxPendingWaits"/> flows
/// are already waiting (a flow that starts a long wait every frame piles them up): the flow ends
/// there, without this being thrown, and the line is logged once while the bound holds.
/// </summary>
public sealed class WaitLimitException : Exception
{
    internal WaitLimitException()
        : base($"a wait is started while {GraphRuntime.MaxPendingWaits} flows are waiting already; expected at most {GraphRuntime.MaxPendingWaits} pending waits (a flow that starts a long wait every frame piles them up)")
    {
    }
}
