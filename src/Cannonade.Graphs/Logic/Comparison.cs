namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Units;

/// <summary>Compares the double inputs "a" and "b" (default 0) into the bool output "result" on each read.</summary>
public sealed class Comparison : NumberOperation<bool>
{
    private static readonly Dictionary<ComparisonOperation, Operator> Operators = new()
    {
        [ComparisonOperation.Equal] = new(Expression.Equal),
        [ComparisonOperation.NotEqual] = new(Expression.NotEqual),
        [ComparisonOperation.Less] = new(Expression.LessThan),
        [ComparisonOperation.LessOrEqual] = new(Expression.LessThanOrEqual),
        [ComparisonOperation.Greater] = new(Expression.GreaterThan),
        [ComparisonOperation.GreaterOrEqual] = new(Expression.GreaterThanOrEqual),
    };

    /// <summary>Creates the unit for <paramref name="operation"/>.</summary>
    public Comparison(ComparisonOperation operation)
        : base(Operators[operation])
    {
    }

    /// <summary>The catalogue entry of <paramref name="operation"/>.</summary>
    public static UnitCatalogueEntry CatalogueEntry(ComparisonOperation operation) => new("Logic", "Compare", operation.ToString());
}
