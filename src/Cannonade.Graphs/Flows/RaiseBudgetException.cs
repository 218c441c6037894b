namespace Cannonade.Graphs.Flows;

/// <summary>
/// A listener raised a custom event after <see cref="GraphRuntime.MaxRaisesPerFrame"/> raises had run
/// in the frame: listeners that each raise more than one event multiply their work with every step
/// of the chain. It ends the chain as <see cref="RaiseDepthException"/> does.
/// </summary>
public sealed class RaiseBudgetException : RaiseChainException
{
    internal RaiseBudgetException(string name)
        : base($"custom event '{name}' is raised after {GraphRuntime.MaxRaisesPerFrame} raises in this frame; expected at most {GraphRuntime.MaxRaisesPerFrame} a frame (listeners that each raise more than one event multiply)")
    {
    }
}
