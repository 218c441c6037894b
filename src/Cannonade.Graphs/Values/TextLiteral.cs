namespace Cannonade.Graphs.Values;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A fixed string. Setting "value". Output "value".</summary>
[UnitCatalogue("Literals", "Literal", "Text")]
public sealed class TextLiteral : Unit, IPureValueUnit
{
    private string text = string.Empty;

    /// <summary>The string.</summary>
    public ValueOutput<string>? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => text = settings.Text("value");

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => text);

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => Expression.Constant(text, typeof(string));
}
