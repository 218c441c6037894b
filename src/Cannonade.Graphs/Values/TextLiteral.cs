namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>A fixed string. Setting "value". Output "value" (string).</summary>
[UnitCatalogue("Literals", "Literal", "Text")]
public sealed class TextLiteral : Literal<string>
{
    private protected override string ReadValue(UnitSettings settings) => settings.Text("value");
}
