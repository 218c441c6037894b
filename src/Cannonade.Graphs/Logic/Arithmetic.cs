namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Units;

/// <summary>Computes "result" (double) from the double inputs "a" and "b" (default 0) on each read.</summary>
public sealed class Arithmetic : NumberOperation<double>
{
    private static readonly Dictionary<ArithmeticOperation, Operator> Operators = new()
    {
        [ArithmeticOperation.Add] = new(Expression.Add),
        [ArithmeticOperation.Subtract] = new(Expression.Subtract),
        [ArithmeticOperation.Multiply] = new(Expression.Multiply),
        [ArithmeticOperation.Divide] = new(Expression.Divide),
    };

    /// <summary>Creates the unit for <paramref name="operation"/>.</summary>
    public Arithmetic(ArithmeticOperation operation)
        : base(Operators[operation])
    {
    }

    /// <summary>The catalogue entry of <paramref name="operation"/>.</summary>
    public static UnitCatalogueEntry CatalogueEntry(ArithmeticOperation operation) => new("Math", "Arithmetic", operation.ToString());
}
