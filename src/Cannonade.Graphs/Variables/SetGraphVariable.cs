namespace Cannonade.Graphs.Variables;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Stores "value" (of the variable's type) in a graph variable of this graph instance, then
/// continues through "out". Setting "variable": a declared name.
/// </summary>
[UnitCatalogue("Variables", "Graph", "Set Variable")]
public sealed class SetGraphVariable : Unit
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
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        value = variable!.DefineInput(this, "value");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        variable!.Assign(flow, value!);
        return output;
    }
}
