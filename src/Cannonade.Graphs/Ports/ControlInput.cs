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

    /// <inheritdoc />
    public override string ToString() => $"{Unit.Id}.{Key}";
}
