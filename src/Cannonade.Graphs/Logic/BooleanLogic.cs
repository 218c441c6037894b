namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Combines the bool inputs "a" and "b" (default false) into the bool output "result" on each read.
/// Both inputs are always read, compiled or not, so a failing input fails the flow either way.
/// The operation is one expression, inlined by the compiler and compiled once for the interpreter.
/// </summary>
public sealed class BooleanLogic : Unit, IPureValueUnit
{
    private static readonly Dictionary<BooleanOperation, Func<Expression, Expression, BinaryExpression>> Builders = new()
    {
        // And/Or, not AndAlso/OrElse: no short cut, as the interpreter reads both.
        [BooleanOperation.And] = Expression.And,
        [BooleanOperation.Or] = Expression.Or,
    };

    private readonly Func<Expression, Expression, BinaryExpression> build;
    private readonly Func<bool, bool, bool> evaluate;

    /// <summary>Creates the unit for <paramref name="operation"/>.</summary>
    public BooleanLogic(BooleanOperation operation)
    {
        build = Builders[operation];
        var left = Expression.Parameter(typeof(bool), "a");
        var right = Expression.Parameter(typeof(bool), "b");
        evaluate = Expression.Lambda<Func<bool, bool, bool>>(build(left, right), left, right).Compile();
    }

    /// <summary>The left operand.</summary>
    public ValueInput? a { get; private set; }

    /// <summary>The right operand.</summary>
    public ValueInput? b { get; private set; }

    /// <summary>The result.</summary>
    public ValueOutput<bool>? result { get; private set; }

    /// <summary>The catalogue entry of <paramref name="operation"/>.</summary>
    public static UnitCatalogueEntry CatalogueEntry(BooleanOperation operation) => new("Logic", "Boolean", operation.ToString());

    /// <inheritdoc />
    protected override void Definition()
    {
        var left = ValueInput("a", false);
        var right = ValueInput("b", false);
        a = left;
        b = right;
        var run = evaluate;
        result = ValueOutput("result", flow => run(flow.GetValue<bool>(left), flow.GetValue<bool>(right)));
    }

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => build(compiler.Read(a!), compiler.Read(b!));
}
