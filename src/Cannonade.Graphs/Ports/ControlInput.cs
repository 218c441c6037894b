namespace Cannonade.Graphs.Ports;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// A control input port: where a flow enters a unit. Entering runs <see cref="Action"/>, which
/// returns the control output the flow continues through, or null to end that branch of the flow.
/// </summary>
public sealed class ControlInput
{
    internal ControlInput(Unit unit, string key, Func<Flow, ControlOutput?> action)
    {
        Unit = unit;
        Key = key;
        Action = action;
    }

    /// <summary>The unit the port belongs to.</summary>
    public Unit Unit { get; }

    /// <summary>The key saved graphs use for the port.</summary>
    public string Key { get; }

    /// <summary>The entry action, run on the flow's thread each time a flow enters the port.</summary>
    public Func<Flow, ControlOutput?> Action { get; }

    /// <summary>
    /// The entry compiled when the graph loaded: it does what <see cref="Action"/> and the compiled
    /// units after it would do, and returns the output the interpreter continues through. Null
    /// when the unit is interpreted.
    /// </summary>
    internal Func<Flow, ControlOutput?>? Entry { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"{Unit.Id}.{Key}";
}
