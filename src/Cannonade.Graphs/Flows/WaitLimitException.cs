namespace Cannonade.Graphs.Flows;

/// <summary>
/// A wait was started while <see cref="GraphRuntime.MaxPendingWaits"/> flows were already waiting:
/// a flow that starts a long wait every frame piles them up. It ends the flow that started it.
/// </summary>
public sealed class WaitLimitException : Exception
{
    internal WaitLimitException()
        : base($"a wait is started while {GraphRuntime.MaxPendingWaits} flows are waiting already; expected at most {GraphRuntime.MaxPendingWaits} pending waits (a flow that starts a long wait every frame piles them up)")
    {
    }
}
