namespace Cannonade.Graphs.Ports;

using System.Linq.Expressions;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;

/// <summary>
/// A value output port: computes its value on demand when a connected input is read within a
/// flow, once per flow step: a second read before the next step begins (in any flow) gets the
/// same value, so a source read by many inputs of one chain is computed once, not once per path.
/// Any number of value inputs may read from one output.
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
    // The value computed in the step numbered computedInStep of computedInFlow, for reads before the next step.
    private TValue? computed;
    private long computedInStep = -1;
    private Flow? computedInFlow;

    internal ValueOutput(Unit unit, string key, Func<Flow, TValue> compute)
        : base(unit, key, typeof(TValue)) => this.compute = compute;

    /// <summary>Computes the value within <paramref name="flow"/>, or gives the one computed earlier in the same step.</summary>
    public TValue Compute(Flow flow)
    {
        var step = flow.Step;
        if (step == computedInStep && ReferenceEquals(flow, computedInFlow))
        {
            return computed!;
        }

        var value = compute(flow);
        computed = value;
        computedInStep = step;
        // The flow is compared too, as runtimes count steps apart; equal stores are skipped.
        if (!ReferenceEquals(flow, computedInFlow))
        {
            computedInFlow = flow;
        }

        return value;
    }

    internal override T ComputeAs<T>(Flow flow, ValueInput reader) => ValueConversion.Convert<TValue, T>(Compute(flow), reader);

    // The method taken from a delegate rather than found by name, which trimming could not follow.
    internal override Expression CompileCompute(Expression flow) =>
        Expression.Call(Expression.Constant(this), new Func<Flow, TValue>(Compute).Method, flow);

    internal override Expression CompileConvert(Expression value, ValueInput reader) => reader.InputType.ConvertFrom<TValue>(value, reader);
}
