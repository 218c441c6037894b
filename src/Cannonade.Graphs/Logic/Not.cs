namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Gives the opposite of the bool input "value" (default false) on the bool output "result", on each read.</summary>
[UnitCatalogue("Logic", "Boolean", "Not")]
public sealed class Not : Unit, IPureValueUnit
{
    /// <summary>The operand.</summary>
    public ValueInput? value { get; private set; }

    /// <summary>The result.</summary>
    public ValueOutput<bool>? result { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        var operand = ValueInput("value", false);
        value = operand;
        result = ValueOutput("result", flow => !flow.GetValue<bool>(operand));
    }

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => Expression.Not(compiler.Read(value!));
}
