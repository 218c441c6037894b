namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using System.Reflection;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Builds an event unit's whole run: everything from the event to the flow's end compiled into one
/// call on the graph instance, given the event's argument, with no flow at all. A run has no
/// interpreter to hand anything to, so it copies shared targets (within the budget) and, once any
/// part would need a flow (an interpreted unit, a read of an interpreted source, a target it
/// cannot copy), gives up: <see cref="Compile"/> returns null and the event runs flows as usual.
/// </summary>
internal sealed class WholeRunCompiler : FlowCompiler
{
    private static readonly PropertyInfo SceneVariablesProperty = typeof(GraphInstance).GetProperty(nameof(GraphInstance.SceneVariables), Members)!;
    private static readonly FieldInfo InstanceVariablesField = typeof(GraphInstance).GetField(nameof(GraphInstance.Variables), Members)!;
    private static readonly MethodInfo FailWholeRunMethod = typeof(GraphInstance).GetMethod(nameof(GraphInstance.FailWholeRun), Members)!;
    private static readonly MethodInfo ArgumentNotGiven = new Func<Unit, ControlInput?, EventArgumentException>(EventArgumentException.NotGiven).Method;
    private static readonly MethodInfo ArgumentOfOtherFlow = new Func<Unit, ControlInput?, EventArgumentException>(EventArgumentException.OtherFlow).Method;

    private readonly EventUnit eventUnit;
    // Whether the run's event came with an argument, and the argument.
    private readonly ParameterExpression hasArgument = Expression.Parameter(typeof(bool), "hasArgument");
    private readonly ParameterExpression argument = Expression.Parameter(typeof(object), "argument");
    // Once set, the run being built would need a flow after all, and is dropped.
    private bool needsFlow;

    private WholeRunCompiler(GraphCompilation compilation, EventUnit eventUnit)
        : base(compilation, Expression.Parameter(typeof(GraphInstance), "graph")) => this.eventUnit = eventUnit;

    /// <inheritdoc />
    public override Expression SceneVariables => Expression.Property(Context, SceneVariablesProperty);

    private protected override Expression VariableCells => Expression.Field(Context, InstanceVariablesField);

    /// <summary>
    /// The whole run of <paramref name="eventUnit"/>, entering <paramref name="start"/> (whose unit
    /// compiles), or null when some part needs a flow.
    /// </summary>
    public static Action<GraphInstance, bool, object?>? Compile(GraphCompilation compilation, EventUnit eventUnit, ControlInput start)
    {
        var compiler = new WholeRunCompiler(compilation, eventUnit);
        var body = compiler.CompileStart(start);
        if (compiler.needsFlow)
        {
            return null;
        }

        // The run catches its own failure: its callers' loops then hold no handler of their own.
        var failure = Expression.Parameter(typeof(Exception), "failure");
        var guarded = Expression.TryCatch(
            Expression.Block(typeof(void), compiler.Finish(body)),
            Expression.Catch(failure, Expression.Call(compiler.Context, FailWholeRunMethod, Expression.Constant(eventUnit), failure)));
        return Expression.Lambda<Action<GraphInstance, bool, object?>>(guarded, compiler.Context, compiler.hasArgument, compiler.argument).Compile();
    }

    // Shared targets are copied: there is no interpreter to hand them to. Compiled pure code fails
    // only with its port, so reports stay the same.
    private protected override bool MayInline(ControlInput target) => true;

    private protected override Expression HandBack(ControlOutput output, ControlInput target, bool compiles)
    {
        needsFlow = true;
        return Expression.Constant(output, typeof(ControlOutput));
    }

    private protected override Expression Entering(ControlInput target, Expression body, bool readsInterpreted) => body;

    // Interpreted sources compute on a flow, which a whole run lacks: the run is dropped.
    private protected override Expression ComputeOpaque(ValueOutput source)
    {
        needsFlow = true;
        return Expression.Default(source.ValueType);
    }

    /// <summary>
    /// The read of <paramref name="source"/> as <see cref="Flow.TriggerArgument"/> gives it: the run's
    /// argument when its own event came with one, else the same failure, reported at the unit being
    /// entered as a flow would report it.
    /// </summary>
    private protected override Expression ReadEventArgument(EventUnit argumentUnit, ValueOutput source)
    {
        var type = source.ValueType;
        var unit = Expression.Constant(argumentUnit, typeof(Unit));
        var at = Expression.Constant(Entered, typeof(ControlInput));
        if (!ReferenceEquals(argumentUnit, eventUnit))
        {
            return Expression.Throw(Expression.Call(ArgumentOfOtherFlow, unit, at), type);
        }

        var value = type == typeof(object) ? (Expression)argument : Expression.Convert(argument, type);
        return Expression.Condition(hasArgument, value, Expression.Throw(Expression.Call(ArgumentNotGiven, unit, at), type), type);
    }
}
