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
/// Builds one compiled delegate of a graph (<see cref="GraphCompilation"/> decides which): the reads
/// and entries units compile through it are inlined while the budget lasts, and anything else is
/// called as the interpreter would call it, so results, failures and the order of reads stay the
/// same. What differs between delegates on a running <see cref="Flow"/> and a whole run with no
/// flow is what the two kinds (<see cref="FlowDelegateCompiler"/>, <see cref="WholeRunCompiler"/>)
/// do with a read or a target they cannot inline. Each instance builds one delegate and is dropped.
/// </summary>
internal abstract class FlowCompiler
{
    // Units inlined into one delegate at most: shared chains are copied per read, and this keeps
    // a graph of many shared chains from growing code without bound (the rest is called instead).
    private const int InlineBudget = 256;

    private protected const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConstructorInfo MissingInputConstructor = typeof(MissingInputException).GetConstructor([typeof(ValueInput)])!;

    private readonly HashSet<ControlInput> enteredPath = [];
    private readonly HashSet<ValueOutput> computedPath = [];
    private readonly Dictionary<GraphVariable, ParameterExpression> cells = [];
    private int inlined;
    // Reads of interpreted sources made by the entry being inlined, not counting entries inside it.
    private int opaqueReads;

    private protected FlowCompiler(GraphCompilation compilation, ParameterExpression context)
    {
        Compilation = compilation;
        Context = context;
    }

    /// <summary>The scene variables of the running instance, inside the delegate being built.</summary>
    public abstract Expression SceneVariables { get; }

    /// <summary>The graph's tables: which control inputs are shared, and which need an entry of their own.</summary>
    private protected GraphCompilation Compilation { get; }

    /// <summary>The delegate's parameter: the running flow, or for a whole run the graph instance.</summary>
    private protected ParameterExpression Context { get; }

    /// <summary>The control input whose entry is being built: where a failed read of an event argument is reported.</summary>
    private protected ControlInput? Entered { get; private set; }

    /// <summary>The instance's variable cells, for <see cref="Finish"/>.</summary>
    private protected abstract Expression VariableCells { get; }

    /// <summary>
    /// Reads <paramref name="port"/> as its value type, as <see cref="Flow.GetValue{T}"/> does: the
    /// source chain inlined, else the default, else a <see cref="MissingInputException"/>.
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
    /// Continuing through <paramref name="output"/>: its target inlined when the target compiles and
    /// this delegate may copy it (see <see cref="MayInline"/>), else the output handed back (null
    /// when it leads nowhere).
    /// </summary>
    public Expression Continue(ControlOutput output)
    {
        if (output.Target is not { } target)
        {
            return Expression.Constant(null, typeof(ControlOutput));
        }

        if (target.Unit is not ICompiledEntryUnit unit)
        {
            return HandBack(output, target, compiles: false);
        }

        if (!MayInline(target) || inlined >= InlineBudget || !enteredPath.Add(target))
        {
            return HandBack(output, target, compiles: true);
        }

        inlined++;
        var outerReads = opaqueReads;
        opaqueReads = 0;
        var body = CompileEntryOf(unit, target);
        var ownReads = opaqueReads;
        opaqueReads = outerReads;
        enteredPath.Remove(target);
        return Entering(target, body, ownReads > 0);
    }

    /// <summary>Whether an entry of <paramref name="target"/> may be copied into this delegate (false: handed back).</summary>
    private protected abstract bool MayInline(ControlInput target);

    /// <summary>Continuing through <paramref name="output"/> without inlining its target (which <paramref name="compiles"/> or not).</summary>
    private protected abstract Expression HandBack(ControlOutput output, ControlInput target, bool compiles);

    /// <summary><paramref name="body"/>, the inlined entry of <paramref name="target"/>, as it runs; <paramref name="readsInterpreted"/> when it reads interpreted sources.</summary>
    private protected abstract Expression Entering(ControlInput target, Expression body, bool readsInterpreted);

    /// <summary>A read of <paramref name="source"/>, which cannot be inlined, of its value type.</summary>
    private protected abstract Expression ComputeOpaque(ValueOutput source);

    /// <summary>The read of an event unit's argument <paramref name="source"/>, or null to read it as any other interpreted source.</summary>
    private protected virtual Expression? ReadEventArgument(EventUnit eventUnit, ValueOutput source) => null;

    /// <summary>Builds the entry of <paramref name="input"/> by its unit, with <see cref="Entered"/> set to it meanwhile.</summary>
    private protected Expression CompileEntryOf(ICompiledEntryUnit unit, ControlInput input)
    {
        var outer = Entered;
        Entered = input;
        var body = unit.CompileEntry(input, this);
        Entered = outer;
        return body;
    }

    /// <summary>The entry of <paramref name="input"/>, where the delegate starts, its own recursion guarded.</summary>
    private protected Expression CompileStart(ControlInput input)
    {
        enteredPath.Add(input);
        var body = CompileEntryOf((ICompiledEntryUnit)input.Unit, input);
        enteredPath.Remove(input);
        return body;
    }

    /// <summary>Loads each variable cell the body uses once, at the start, typed.</summary>
    private protected Expression Finish(Expression body)
    {
        if (cells.Count == 0)
        {
            return body;
        }

        var all = Expression.Variable(typeof(VariableCell[]), "variables");
        var steps = new List<Expression> { Expression.Assign(all, VariableCells) };
        foreach (var (variable, cell) in cells)
        {
            steps.Add(Expression.Assign(cell, Expression.Convert(Expression.ArrayIndex(all, Expression.Constant(variable.Index)), cell.Type)));
        }

        steps.Add(body);
        return Expression.Block(body.Type, [all, .. cells.Values], steps);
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

        if (source.Unit is EventUnit eventUnit && ReferenceEquals(source, eventUnit.Argument) && ReadEventArgument(eventUnit, source) is { } argument)
        {
            return argument;
        }

        opaqueReads++;
        return ComputeOpaque(source);
    }
}
