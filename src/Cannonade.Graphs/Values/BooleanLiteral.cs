namespace Cannonade.Graphs.Values;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A fixed true or false. Setting "value". Output "value" (bool).</summary>
[UnitCatalogue("Literals", "Literal", "Boolean")]
public sealed class BooleanLiteral : Unit, IPureValueUnit
{
    private bool flag;

    /// <summary>The value.</summary>
    public ValueOutput<bool>? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => flag = settings.Boolean("value");

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => flag);

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => Expression.Constant(flag);
}
