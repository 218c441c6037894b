namespace Cannonade.Graphs.Variables;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Stores "value" (of the variable's type) in a graph variable of this graph instance, then
/// continues through "out". Setting "variable": a declared name.
/// </summary>
[UnitCatalogue("Variables", "Graph", "Set Variable")]
public sealed class SetGraphVariable : Unit, ICompiledEntryUnit
{
    private GraphVariable? variable;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the store.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The value to store.</summary>
    public ValueInput? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => variable = settings.GraphVariable("variable");

    /// <inheritdoc />
    protected internal override bool DefinesWithoutSettings => false;

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        value = variable!.DefineInput(this, "value");
        Succession(input, output);
    }

    Expression ICompiledEntryUnit.CompileEntry(ControlInput input, FlowCompiler compiler) =>
        Expression.Block(Expression.Assign(compiler.Variable(variable!), compiler.Read(value!)), compiler.Continue(output!));

    private ControlOutput? Enter(Flow flow)
    {
        variable!.Assign(flow, value!);
        return output;
    }
}
