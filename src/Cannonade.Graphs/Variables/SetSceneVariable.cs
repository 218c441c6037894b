namespace Cannonade.Graphs.Variables;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Stores "value" (object, default null) in a scene variable of this scene object, then continues
/// through "out". Setting "variable": the name. Numbers are boxed on each store.
/// </summary>
[UnitCatalogue("Variables", "Scene", "Set Variable")]
public sealed class SetSceneVariable : Unit, ICompiledEntryUnit
{
    private string name = string.Empty;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the store.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The value to store.</summary>
    public ValueInput? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => name = settings.Text("variable");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        value = ValueInput<object?>("value", null);
        Succession(input, output);
    }

    Expression ICompiledEntryUnit.CompileEntry(ControlInput input, FlowCompiler compiler) =>
        Expression.Block(
            Expression.Assign(Expression.Property(compiler.SceneVariables, "Item", Expression.Constant(name)), compiler.Read(value!)),
            compiler.Continue(output!));

    private ControlOutput? Enter(Flow flow)
    {
        flow.Graph.SceneVariables[name] = flow.GetValue<object?>(value!);
        return output;
    }
}
