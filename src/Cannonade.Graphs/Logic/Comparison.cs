namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Compares the double inputs "a" and "b" (default 0) into the bool output "result" on each read.</summary>
public sealed class Comparison : Unit, IPureValueUnit
{
    private readonly ComparisonOperation operation;

    /// <summary>Creates the unit for <paramref name="operation"/>.</summary>
    public Comparison(ComparisonOperation operation) => this.operation = operation;

    /// <summary>The left operand.</summary>
    public ValueInput? a { get; private set; }

    /// <summary>The right operand.</summary>
    public ValueInput? b { get; private set; }

    /// <summary>The result.</summary>
    public ValueOutput<bool>? result { get; private set; }

    /// <summary>The catalogue entry of <paramref name="operation"/>.</summary>
    public static UnitCatalogueEntry CatalogueEntry(ComparisonOperation operation) => new("Logic", "Compare", operation.ToString());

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
                ComparisonOperation.Equal => flow => flow.GetValue<double>(left) == flow.GetValue<double>(right),
                ComparisonOperation.NotEqual => flow => flow.GetValue<double>(left) != flow.GetValue<double>(right),
                ComparisonOperation.Less => flow => flow.GetValue<double>(left) < flow.GetValue<double>(right),
                ComparisonOperation.LessOrEqual => flow => flow.GetValue<double>(left) <= flow.GetValue<double>(right),
                ComparisonOperation.Greater => flow => flow.GetValue<double>(left) > flow.GetValue<double>(right),
                _ => (Func<Flow, bool>)(flow => flow.GetValue<double>(left) >= flow.GetValue<double>(right)),
            });
    }

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler)
    {
        var left = compiler.Read(a!);
        var right = compiler.Read(b!);
        return operation switch
        {
            ComparisonOperation.Equal => Expression.Equal(left, right),
            ComparisonOperation.NotEqual => Expression.NotEqual(left, right),
            ComparisonOperation.Less => Expression.LessThan(left, right),
            ComparisonOperation.LessOrEqual => Expression.LessThanOrEqual(left, right),
            ComparisonOperation.Greater => Expression.GreaterThan(left, right),
            _ => Expression.GreaterThanOrEqual(left, right),
        };
    }
}
