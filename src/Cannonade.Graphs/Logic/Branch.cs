/*
 * Routes a flow to one of two exits by a bool read on entry. Definition declares the ports; Enter
 * then picks the exit when interpreted, while CompileEntry builds the same choice as an
 * expression.
 */
namespace Cannonade.Graphs.Logic;

using System.Linq.Expressions;
using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Continues through "true" or "false" by the bool input "condition".</summary>
[UnitCatalogue("Control", "Logic", "Branch")]
public sealed class Branch : Unit, ICompiledEntryUnit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>The condition read on entry.</summary>
    public ValueInput? condition { get; private set; }

    /// <summary>Taken when the condition holds.</summary>
    public ControlOutput? ifTrue { get; private set; }

    /// <summary>Taken otherwise.</summary>
    public ControlOutput? ifFalse { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        // Declared without a default, so an unconnected condition with no stored default fails the
        // read rather than taking the false exit.
        condition = ValueInput<bool>("condition");
        ifTrue = ControlOutput("true");
        ifFalse = ControlOutput("false");
        Succession(input, ifTrue);
        Succession(input, ifFalse);
    }

    /// <summary>
    /// Both continuations are built into the expression, but only the chosen arm runs; the explicit
    /// type makes either arm yield a ControlOutput.
    /// </summary>
    Expression ICompiledEntryUnit.CompileEntry(ControlInput input, FlowCompiler compiler) =>
        Expression.Condition(compiler.Read(condition!), compiler.Continue(ifTrue!), compiler.Continue(ifFalse!), typeof(ControlOutput));

    private ControlOutput? Enter(Flow flow) => flow.GetValue<bool>(condition!) ? ifTrue : ifFalse;
}
