namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Computes "result" (double) from the double inputs "a" and "b" (default 0) on each read.</summary>
public sealed class Arithmetic : Unit, IPureValueUnit
{
    private readonly ArithmeticOperation operation;

    /// <summary>Creates the unit for <paramref name="operation"/>.</summary>
    public Arithmetic(ArithmeticOperation operation) => this.operation = operation;

    /// <summary>The left operand.</summary>
    public ValueInput? a { get; private set; }

    /// <summary>The right operand.</summary>
    public ValueInput? b { get; private set; }

    /// <summary>The result.</summary>
    public ValueOutput<double>? result { get; private set; }

    /// <summary>The catalogue entry of <paramref name="operation"/>.</summary>
    public static UnitCatalogueEntry CatalogueEntry(ArithmeticOperation operation) => new("Math", "Arithmetic", operation.ToString());

    /// <inheritdoc />
    protected override void Definition()
    {
        var left = ValueInput("a", 0d);
        var right = ValueInput("b", 0d);
        a = left;
        b = right;
        result = ValueOutput(
            "result",
            operation switch
            {
                ArithmeticOperation.Add => flow => flow.GetValue<double>(left) + flow.GetValue<double>(right),
                ArithmeticOperation.Subtract => flow => flow.GetValue<double>(left) - flow.GetValue<double>(right),
                ArithmeticOperation.Multiply => flow => flow.GetValue<double>(left) * flow.GetValue<double>(right),
                _ => (Func<Flow, double>)(flow => flow.GetValue<double>(left) / flow.GetValue<double>(right)),
            });
    }

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler)
    {
        var left = compiler.Read(a!);
        var right = compiler.Read(b!);
        return operation switch
        {
            ArithmeticOperation.Add => Expression.Add(left, right),
            ArithmeticOperation.Subtract => Expression.Subtract(left, right),
            ArithmeticOperation.Multiply => Expression.Multiply(left, right),
            _ => Expression.Divide(left, right),
        };
    }
}
