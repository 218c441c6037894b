namespace Cannonade.Graphs.Values;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A fixed number. Setting "value". Output "value" (double).</summary>
[UnitCatalogue("Literals", "Literal", "Number")]
public sealed class NumberLiteral : Unit, IPureValueUnit
{
    private double number;

    /// <summary>The number.</summary>
    public ValueOutput<double>? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => number = settings.Number("value");

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => number);

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => Expression.Constant(number);
}
