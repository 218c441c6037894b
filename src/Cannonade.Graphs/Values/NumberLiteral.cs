namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A fixed number. Setting "value". Output "value" (double).</summary>
[UnitCatalogue("Literals", "Literal", "Number")]
public sealed class NumberLiteral : Unit
{
    private double number;

    /// <summary>The number.</summary>
    public ValueOutput<double>? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => number = settings.Number("value");

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => number);
}
