namespace Cannonade.Graphs.Ports;

using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Units;

/// <summary>
/// A value input port of one value type. A flow reads it with <see cref="Flows.Flow.GetValue{T}"/>:
/// the connected source's value, else the default value, else the read fails with a
/// <see cref="Flows.MissingInputException"/>.
/// </summary>
public sealed class ValueInput
{
    internal ValueInput(Unit unit, string key, Type valueType, InputType inputType)
    {
        Unit = unit;
        Key = key;
        ValueType = valueType;
        InputType = inputType;
    }

    /// <summary>The unit the port belongs to.</summary>
    public Unit Unit { get; }

    /// <summary>The key saved graphs use for the port and for its stored default value.</summary>
    public string Key { get; }

    /// <summary>The type a read gives.</summary>
    public Type ValueType { get; }

    /// <summary>The type a read gives, as compiled code needs it.</summary>
    internal InputType InputType { get; }

    /// <summary>The value output this input reads from, or null when unconnected.</summary>
    public ValueOutput? Source { get; internal set; }

    /// <summary>True when the port has a default value (possibly null) used while unconnected.</summary>
    public bool HasDefault { get; private set; }

    /// <summary>The default value, already of <see cref="ValueType"/>; meaningful only with <see cref="HasDefault"/>.</summary>
    public object? DefaultValue { get; private set; }

    /// <summary>
    /// The least value a double input accepts, or null for any. Loading refuses a stored default or a
    /// connected number literal below it; the unit checks computed values itself when it reads them.
    /// </summary>
    internal double? Minimum { get; set; }

    /// <summary>
    /// The read compiled when the graph loaded, a <c>Func&lt;Flow, T&gt;</c> of <see cref="ValueType"/>
    /// computing the source chain in one call; null reads through the source as the interpreter does.
    /// </summary>
    internal Delegate? Reader { get; set; }

    /// <summary>True when the graph file stored the default, rather than the unit declaring it.</summary>
    internal bool HasStoredDefault { get; private set; }

    internal void SetDefault(object? value)
    {
        HasDefault = true;
        DefaultValue = value;
    }

    internal void SetStoredDefault(object? value)
    {
        SetDefault(value);
        HasStoredDefault = true;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Unit.Id}.{Key}";
}
