namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>A fixed finite number. Setting "value". Output "value" (double).</summary>
[UnitCatalogue("Literals", "Literal", "Number")]
public sealed class NumberLiteral : Literal<double>
{
    private protected override double ReadValue(UnitSettings settings) => settings.Number("value");
}
