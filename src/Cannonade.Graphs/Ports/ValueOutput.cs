namespace Cannonade.Graphs.Ports;

using System.Linq.Expressions;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;

/// <summary>
/// A value output port: computes its value on demand, each time a connected input is read within a
/// flow. Any number of value inputs may read from one output.
/// </summary>
public abstract class ValueOutput
{
    private protected ValueOutput(Unit unit, string key, Type valueType)
    {
        Unit = unit;
        Key = key;
        ValueType = valueType;
    }

    /// <summary>The unit the port belongs to.</summary>
    public Unit Unit { get; }

    /// <summary>The key saved graphs use for the port.</summary>
    public string Key { get; }

    /// <summary>The type of the values computed.</summary>
    public Type ValueType { get; }

    /// <summary>Computes the value and reads it as <typeparamref name="T"/> for <paramref name="reader"/>.</summary>
    internal abstract T ComputeAs<T>(Flow flow, ValueInput reader);

    /// <summary>A call computing this output's value within <paramref name="flow"/>, for compiled code that cannot inline it.</summary>
    internal abstract Expression CompileCompute(Expression flow);

    /// <summary><paramref name="value"/>, of this output's type, read as <paramref name="reader"/>'s type, as <see cref="ComputeAs{T}"/> reads it.</summary>
    internal abstract Expression CompileConvert(Expression value, ValueInput reader);

    /// <inheritdoc />
    public override string ToString() => $"{Unit.Id}.{Key}";
}

/// <summary>A value output computing values of <typeparamref name="TValue"/> without boxing.</summary>
/// <typeparam name="TValue">The type of the values computed.</typeparam>
public sealed class ValueOutput<TValue> : ValueOutput
{
    private readonly Func<Flow, TValue> compute;

    internal ValueOutput(Unit unit, string key, Func<Flow, TValue> compute)
        : base(unit, key, typeof(TValue)) => this.compute = compute;

    /// <summary>Computes the value within <paramref name="flow"/>.</summary>
    public TValue Compute(Flow flow) => compute(flow);

    internal override T ComputeAs<T>(Flow flow, ValueInput reader) => ValueConversion.Convert<TValue, T>(compute(flow), reader);

    // The method taken from a delegate rather than found by name, which trimming could not follow.
    internal override Expression CompileCompute(Expression flow) =>
        Expression.Call(Expression.Constant(this), new Func<Flow, TValue>(Compute).Method, flow);

    internal override Expression CompileConvert(Expression value, ValueInput reader) => reader.InputType.ConvertFrom<TValue>(value, reader);
}
