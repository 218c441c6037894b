namespace Cannonade.Graphs.Variables;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Reads a graph variable of this graph instance. Setting "variable": a declared name. Output "value" of the variable's type.</summary>
[UnitCatalogue("Variables", "Graph", "Get Variable")]
public sealed class GetGraphVariable : Unit, IPureValueUnit
{
    private GraphVariable? variable;

    /// <summary>The variable's current value.</summary>
    public ValueOutput? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => variable = settings.GraphVariable("variable");

    /// <inheritdoc />
    protected internal override bool DefinesWithoutSettings => false;

    /// <inheritdoc />
    protected override void Definition() => value = variable!.DefineGetter(this, "value");

    Expression IPureValueUnit.CompileOutput(ValueOutput output, FlowCompiler compiler) => compiler.Variable(variable!);
}
