namespace Cannonade.Graphs.Flows;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// An event unit's argument output was read where it has no value: in a flow that unit did not
/// start, or in one it started without an argument. Ends the flow that read it.
/// </summary>
public sealed class EventArgumentException : InvalidOperationException
{
    private EventArgumentException(string message, ControlInput? entered)
        : base(message) => Entered = entered;

    /// <summary>
    /// The control input of the unit that read the argument, when no flow tracks it (a flow compiled
    /// whole); null when the flow's own entered input says where.
    /// </summary>
    internal ControlInput? Entered { get; }

    /// <summary>The read of <paramref name="eventUnit"/>'s argument in a flow that <paramref name="eventUnit"/> started without one.</summary>
    internal static EventArgumentException NotGiven(Unit eventUnit, ControlInput? entered) =>
        new($"event unit '{eventUnit.Id}' was raised without an argument", entered);

    /// <summary>The read of <paramref name="eventUnit"/>'s argument in a flow another event unit started.</summary>
    internal static EventArgumentException OtherFlow(Unit eventUnit, ControlInput? entered) =>
        new($"the output of event unit '{eventUnit.Id}' is read in a flow that unit did not start", entered);
}
