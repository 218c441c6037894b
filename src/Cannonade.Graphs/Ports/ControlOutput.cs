namespace Cannonade.Graphs.Ports;

using Cannonade.Graphs.Units;

/// <summary>A control output port: where a flow leaves a unit. It leads to at most one control input.</summary>
public sealed class ControlOutput
{
    internal ControlOutput(Unit unit, string key)
    {
        Unit = unit;
        Key = key;
    }

    /// <summary>The unit the port belongs to.</summary>
    public Unit Unit { get; }

    /// <summary>The key saved graphs use for the port.</summary>
    public string Key { get; }

    /// <summary>The control input this output is connected to, or null: a flow leaving here then ends.</summary>
    public ControlInput? Target { get; internal set; }

    /// <inheritdoc />
    public override string ToString() => $"{Unit.Id}.{Key}";
}
