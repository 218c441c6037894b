namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Computes "result" (<typeparamref name="TResult"/>) from the double inputs "a" and "b" (default 0)
/// on each read, a first. The operation is written once, as an expression: compiled graphs inline
/// it, and the interpreter calls the same expression compiled once per operation, so the two paths
/// cannot disagree.
/// </summary>
/// <typeparam name="TResult">The result type.</typeparam>
public abstract class NumberOperation<TResult> : Unit, IPureValueUnit
{
    private readonly Operator op;

    private protected NumberOperation(Operator op) => this.op = op;

    /// <summary>The left operand.</summary>
    public ValueInput? a { get; private set; }

    /// <summary>The right operand.</summary>
    public ValueInput? b { get; private set; }

    /// <summary>The result.</summary>
    public ValueOutput<TResult>? result { get; private set; }

    /// <inheritdoc />
    protected sealed override void Definition()
    {
        var left = ValueInput("a", 0d);
        var right = ValueInput("b", 0d);
        a = left;
        b = right;
        var evaluate = op.Evaluate;
        result = ValueOutput("result", flow => evaluate(flow.GetValue<double>(left), flow.GetValue<double>(right)));
    }

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => op.Build(compiler.Read(a!), compiler.Read(b!));

    /// <summary>One operation: its expression over two doubles, and that expression compiled for the interpreter.</summary>
    private protected sealed class Operator
    {
        public Operator(Func<Expression, Expression, BinaryExpression> build)
        {
            Build = build;
            var left = Expression.Parameter(typeof(double), "a");
            var right = Expression.Parameter(typeof(double), "b");
            Evaluate = Expression.Lambda<Func<double, double, TResult>>(build(left, right), left, right).Compile();
        }

        public Func<Expression, Expression, BinaryExpression> Build { get; }

        public Func<double, double, TResult> Evaluate { get; }
    }
}
