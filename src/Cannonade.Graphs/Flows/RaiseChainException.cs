namespace Cannonade.Graphs.Flows;

/// <summary>
/// A custom event raised past one of the runtime's bounds on raises. It ends the flow that raised
/// it (logged once) and every flow of that chain of raises; the outermost raise returns normally.
/// </summary>
public abstract class RaiseChainException : Exception
{
    private protected RaiseChainException(string message)
        : base(message)
    {
    }

    /// <summary>True once the flow that raised it has been logged, so the flows it unwinds are not.</summary>
    internal bool Reported { get; set; }
}
