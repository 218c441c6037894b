namespace Cannonade.Graphs.Flows;

/// <summary>
/// A custom event was raised while <see cref="GraphRuntime.MaxRaiseDepth"/> raises were already
/// running inside one another: listeners raising their own event, directly or through others.
/// It ends the flow that raised it (logged once) and every flow of that chain of raises; the
/// outermost raise returns normally.
/// </summary>
public sealed class RaiseDepthException : RaiseChainException
{
    internal RaiseDepthException(string name)
        : base($"custom event '{name}' is raised inside {GraphRuntime.MaxRaiseDepth} raises already running; expected raises nested at most {GraphRuntime.MaxRaiseDepth} deep (a listener that raises its own event, directly or through another, never ends)")
    {
    }
}
