namespace Cannonade.Graphs.Values;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// A fixed value of <typeparamref name="T"/> from the setting "value", given by the output "value"
/// on every read. The interpreted read and the compiled constant both give <see cref="Constant"/>.
/// </summary>
/// <typeparam name="T">The literal's type.</typeparam>
public abstract class Literal<T> : Unit, IPureValueUnit
{
    private protected Literal()
    {
    }

    /// <summary>The value read from the graph file.</summary>
    public T Constant { get; private set; } = default!;

    /// <summary>The output giving <see cref="Constant"/>.</summary>
    public ValueOutput<T>? value { get; private set; }

    /// <inheritdoc />
    protected internal sealed override void ReadSettings(UnitSettings settings) => Constant = ReadValue(settings);

    /// <inheritdoc />
    protected sealed override void Definition() => value = ValueOutput("value", _ => Constant);

    /// <summary>Reads the required setting "value" as <typeparamref name="T"/>, failing the load on anything else.</summary>
    private protected abstract T ReadValue(UnitSettings settings);

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => Expression.Constant(Constant, typeof(T));
}
