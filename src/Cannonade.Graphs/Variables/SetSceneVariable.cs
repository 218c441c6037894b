namespace Cannonade.Graphs.Variables;

using System.Linq.Expressions;
using System.Reflection;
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
    private static readonly MethodInfo StoreMethod = new Action<Dictionary<string, object?>, string, object?>(Store).Method;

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
            Expression.Call(StoreMethod, compiler.SceneVariables, Expression.Constant(name), compiler.Read(value!)),
            compiler.Continue(output!));

    // One store for both paths; compiled code calls it through a method taken from a delegate, not by name.
    private static void Store(Dictionary<string, object?> variables, string name, object? value) => variables[name] = value;

    private ControlOutput? Enter(Flow flow)
    {
        Store(flow.Graph.SceneVariables, name, flow.GetValue<object?>(value!));
        return output;
    }
}
