namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using System.Reflection;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;
using Cannonade.Graphs.Variables;

/// <summary>
/// Compiles what a loaded graph can run without the interpreter. A value input fed by pure units
/// (<see cref="IPureValueUnit"/>) gets one typed read computing the whole source chain; a control
/// input of a unit with a compiled entry (<see cref="ICompiledEntryUnit"/>) gets one delegate that
/// runs it and the compiled units after it. Anything else is called as the interpreter would call
/// it, so results, failures and the order of reads stay the same. An event unit whose whole flow
/// compiles, with nothing handed back to the interpreter, gets a run that needs no flow at all.
/// </summary>
internal sealed class FlowCompiler
{
    // Units inlined into one delegate at most: shared chains are copied per read, and this keeps
    // a graph of many shared chains from growing code without bound (the rest is called instead).
    private const int InlineBudget = 256;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly MethodInfo EnterMethod = typeof(Flow).GetMethod(nameof(Flow.Enter), Members)!;
    private static readonly PropertyInfo VariablesProperty = typeof(Flow).GetProperty(nameof(Flow.Variables), Members)!;
    private static readonly PropertyInfo GraphProperty = typeof(Flow).GetProperty(nameof(Flow.Graph), Members)!;
    private static readonly PropertyInfo SceneVariablesProperty = typeof(GraphInstance).GetProperty(nameof(GraphInstance.SceneVariables), Members)!;
    private static readonly FieldInfo InstanceVariablesField = typeof(GraphInstance).GetField(nameof(GraphInstance.Variables), Members)!;
    private static readonly MethodInfo FailWholeRunMethod = typeof(GraphInstance).GetMethod(nameof(GraphInstance.FailWholeRun), Members)!;
    private static readonly ConstructorInfo MissingInputConstructor = typeof(MissingInputException).GetConstructor([typeof(ValueInput)])!;
    private static readonly MethodInfo ArgumentNotGiven = new Func<Unit, ControlInput?, EventArgumentException>(EventArgumentException.NotGiven).Method;
    private static readonly MethodInfo ArgumentOfOtherFlow = new Func<Unit, ControlInput?, EventArgumentException>(EventArgumentException.OtherFlow).Method;

    private readonly Dictionary<ControlInput, List<ControlOutput>> predecessors = [];
    private readonly HashSet<ControlInput> enteredPath = [];
    private readonly HashSet<ValueOutput> computedPath = [];
    private readonly Dictionary<GraphVariable, ParameterExpression> cells = [];
    private readonly Queue<ControlInput> pendingEntries = new();
    private readonly HashSet<ControlInput> entries = [];
    // The running Flow, or for a whole run the GraphInstance, as the delegate's parameter.
    private ParameterExpression flow = Expression.Parameter(typeof(Flow), "flow");
    // A whole run's other parameters: whether its event came with an argument, and the argument.
    private readonly ParameterExpression hasArgument = Expression.Parameter(typeof(bool), "hasArgument");
    private readonly ParameterExpression argument = Expression.Parameter(typeof(object), "argument");
    private EventUnit? wholeRunEvent;
    // The control input whose entry is being built: where a failed read of an event argument is reported.
    private ControlInput? entered;
    private int inlined;
    private int opaqueReads;
    private bool compilingWholeRun;
    // Set when the whole run being built would need a flow after all: it is then dropped.
    private bool wholeRunNeedsFlow;

    private FlowCompiler(IReadOnlyList<Unit> units)
    {
        foreach (var unit in units)
        {
            foreach (var output in unit.ControlOutputs)
            {
                if (output.Target is { } target)
                {
                    if (!predecessors.TryGetValue(target, out var list))
                    {
                        predecessors[target] = list = [];
                    }

                    list.Add(output);
                }
            }
        }
    }

    /// <summary>The scene variables of the running instance, inside the delegate being built.</summary>
    public Expression SceneVariables => compilingWholeRun
        ? Expression.Property(flow, SceneVariablesProperty)
        : Expression.Property(Expression.Property(flow, GraphProperty), SceneVariablesProperty);

    /// <summary>Compiles the reads and entries of <paramref name="units"/>, connected and with their defaults set.</summary>
    public static void Compile(IReadOnlyList<Unit> units)
    {
        var compiler = new FlowCompiler(units);
        foreach (var unit in units)
        {
            // Inputs of pure units are read only where their unit could not be inlined; those stay interpreted.
            if (unit is IPureValueUnit)
            {
                continue;
            }

            foreach (var port in unit.ValueInputs)
            {
                if (port.Source?.Unit is IPureValueUnit)
                {
                    port.Reader = compiler.CompileReader(port);
                }
            }
        }

        foreach (var (input, from) in compiler.predecessors)
        {
            if (input.Unit is ICompiledEntryUnit && from.Exists(output => output.Unit is not ICompiledEntryUnit))
            {
                compiler.NeedEntry(input);
            }
        }

        while (compiler.pendingEntries.TryDequeue(out var input))
        {
            input.Entry = compiler.CompileEntry(input);
        }

        foreach (var unit in units)
        {
            if (unit is EventUnit { Trigger.Target: { Unit: ICompiledEntryUnit } start } eventUnit)
            {
                eventUnit.WholeRun = compiler.CompileWholeRun(eventUnit, start);
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="port"/> as its value type, as <see cref="Flows.Flow.GetValue{T}"/> does:
    /// the source chain inlined, else the default, else a <see cref="MissingInputException"/>.
    /// </summary>
    public Expression Read(ValueInput port)
    {
        var type = port.ValueType;
        if (port.Source is not { } source)
        {
            if (!port.HasDefault)
            {
                return Expression.Throw(Expression.New(MissingInputConstructor, Expression.Constant(port)), type);
            }

            var fits = port.DefaultValue is null
                ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                : type.IsInstanceOfType(port.DefaultValue);
            return fits
                ? Expression.Constant(port.DefaultValue, type)
                : port.InputType.ReadDefault(port);
        }

        var value = Compute(source);
        return source.ValueType == type
            ? value
            : source.CompileConvert(value, port);
    }

    /// <summary>The storage of <paramref name="variable"/> in the running instance: readable and assignable.</summary>
    public Expression Variable(GraphVariable variable)
    {
        if (!cells.TryGetValue(variable, out var cell))
        {
            cell = variable.CompileCell();
            cells.Add(variable, cell);
        }

        return variable.CompileValue(cell);
    }

    /// <summary>
    /// Continuing through <paramref name="output"/>: its target inlined when only this output leads
    /// there and the target compiles, else the output handed back to the interpreter (null when it
    /// leads nowhere).
    /// </summary>
    public Expression Continue(ControlOutput output)
    {
        if (output.Target is not { } target)
        {
            return Expression.Constant(null, typeof(ControlOutput));
        }

        if (target.Unit is not ICompiledEntryUnit unit)
        {
            wholeRunNeedsFlow = true;
            return Expression.Constant(output, typeof(ControlOutput));
        }

        // A whole run has no interpreter to hand a shared target to, so it copies the target's code
        // (within the budget). Compiled pure code fails only with its port, so reports stay the same.
        var shared = predecessors[target].Count != 1 && !compilingWholeRun;
        if (shared || inlined >= InlineBudget || !enteredPath.Add(target))
        {
            if (compilingWholeRun)
            {
                wholeRunNeedsFlow = true;
            }
            else
            {
                NeedEntry(target);
            }

            return Expression.Constant(output, typeof(ControlOutput));
        }

        inlined++;
        var outerReads = opaqueReads;
        opaqueReads = 0;
        var body = CompileEntryOf(unit, target);
        var ownReads = opaqueReads;
        opaqueReads = outerReads;
        enteredPath.Remove(target);
        // Error reports name the entered unit when an interpreted source fails, and that source
        // computes anew in the unit's own step; pure code fails only with its port.
        return ownReads == 0 || compilingWholeRun
            ? body
            : Expression.Block(Expression.Call(flow, EnterMethod, Expression.Constant(target)), body);
    }

    private Expression Compute(ValueOutput source)
    {
        if (source.Unit is IPureValueUnit pure && inlined < InlineBudget && computedPath.Add(source))
        {
            inlined++;
            var value = pure.CompileOutput(source, this);
            computedPath.Remove(source);
            return value;
        }

        if (compilingWholeRun && source.Unit is EventUnit eventUnit && ReferenceEquals(source, eventUnit.Argument))
        {
            return ReadArgument(eventUnit, source.ValueType);
        }

        opaqueReads++;
        if (compilingWholeRun)
        {
            // Interpreted sources compute on a flow, which a whole run lacks: the run is dropped.
            wholeRunNeedsFlow = true;
            return Expression.Default(source.ValueType);
        }

        return source.CompileCompute(flow);
    }

    /// <summary>
    /// A whole run's read of <paramref name="eventUnit"/>'s argument as <paramref name="type"/>, as
    /// <see cref="Flows.Flow.TriggerArgument"/> gives it: the run's argument when its own event came
    /// with one, else the same failure, reported at the unit being entered as a flow would report it.
    /// </summary>
    private Expression ReadArgument(EventUnit eventUnit, Type type)
    {
        var unit = Expression.Constant(eventUnit, typeof(Unit));
        var at = Expression.Constant(entered, typeof(ControlInput));
        if (!ReferenceEquals(eventUnit, wholeRunEvent))
        {
            return Expression.Throw(Expression.Call(ArgumentOfOtherFlow, unit, at), type);
        }

        var value = type == typeof(object) ? (Expression)argument : Expression.Convert(argument, type);
        return Expression.Condition(hasArgument, value, Expression.Throw(Expression.Call(ArgumentNotGiven, unit, at), type), type);
    }

    private Expression CompileEntryOf(ICompiledEntryUnit unit, ControlInput input)
    {
        var outer = entered;
        entered = input;
        var body = unit.CompileEntry(input, this);
        entered = outer;
        return body;
    }

    private void NeedEntry(ControlInput input)
    {
        if (entries.Add(input))
        {
            pendingEntries.Enqueue(input);
        }
    }

    private Delegate CompileReader(ValueInput port)
    {
        Begin(typeof(Flow), "flow");
        var body = Read(port);
        return Expression.Lambda(port.InputType.ReaderType, Finish(body), flow).Compile();
    }

    private Func<Flow, ControlOutput?> CompileEntry(ControlInput input)
    {
        Begin(typeof(Flow), "flow");
        enteredPath.Add(input);
        var body = CompileEntryOf((ICompiledEntryUnit)input.Unit, input);
        enteredPath.Remove(input);
        return Expression.Lambda<Func<Flow, ControlOutput?>>(Finish(body), flow).Compile();
    }

    /// <summary>
    /// Entering <paramref name="input"/> from <paramref name="eventUnit"/> with no flow: everything up
    /// to the flow's end compiled into one call on the graph instance, given the event's argument, or
    /// null when some part needs the flow (an interpreted unit, a read of an interpreted source, a
    /// target it cannot copy).
    /// </summary>
    private Action<GraphInstance, bool, object?>? CompileWholeRun(EventUnit eventUnit, ControlInput input)
    {
        Begin(typeof(GraphInstance), "graph");
        compilingWholeRun = true;
        wholeRunNeedsFlow = false;
        wholeRunEvent = eventUnit;
        enteredPath.Add(input);
        var body = CompileEntryOf((ICompiledEntryUnit)input.Unit, input);
        enteredPath.Remove(input);
        Action<GraphInstance, bool, object?>? run = null;
        if (!wholeRunNeedsFlow)
        {
            // The run catches its own failure: its callers' loops then hold no handler of their own.
            var failure = Expression.Parameter(typeof(Exception), "failure");
            var guarded = Expression.TryCatch(
                Expression.Block(typeof(void), Finish(body)),
                Expression.Catch(failure, Expression.Call(flow, FailWholeRunMethod, Expression.Constant(eventUnit), failure)));
            run = Expression.Lambda<Action<GraphInstance, bool, object?>>(guarded, flow, hasArgument, argument).Compile();
        }

        compilingWholeRun = false;
        wholeRunEvent = null;
        return run;
    }

    private void Begin(Type context, string name)
    {
        flow = Expression.Parameter(context, name);
        cells.Clear();
        inlined = 0;
        opaqueReads = 0;
    }

    /// <summary>Loads each variable cell the body uses once, at the start, typed.</summary>
    private Expression Finish(Expression body)
    {
        if (cells.Count == 0)
        {
            return body;
        }

        var all = Expression.Variable(typeof(VariableCell[]), "variables");
        var source = compilingWholeRun ? Expression.Field(flow, InstanceVariablesField) : Expression.Property(flow, VariablesProperty);
        var steps = new List<Expression> { Expression.Assign(all, source) };
        foreach (var (variable, cell) in cells)
        {
            steps.Add(Expression.Assign(cell, Expression.Convert(Expression.ArrayIndex(all, Expression.Constant(variable.Index)), cell.Type)));
        }

        steps.Add(body);
        return Expression.Block(body.Type, [all, .. cells.Values], steps);
    }
}
