namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>A fixed true or false. Setting "value". Output "value" (bool).</summary>
[UnitCatalogue("Literals", "Literal", "Boolean")]
public sealed class BooleanLiteral : Literal<bool>
{
    private protected override bool ReadValue(UnitSettings settings) => settings.Boolean("value");
}
