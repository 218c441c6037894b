namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using System.Reflection;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;

/// <summary>
/// Builds a delegate that runs on a <see cref="Flow"/>: a value input's typed read, or a control
/// input's entry with the compiled units after it. What it cannot inline it hands to the
/// interpreter: an interpreted source is computed on the flow, and a shared or uncompiled target is
/// returned to the flow's loop (a shared one gets an entry of its own).
/// </summary>
internal sealed class FlowDelegateCompiler : FlowCompiler
{
    private static readonly MethodInfo EnterMethod = typeof(Flow).GetMethod(nameof(Flow.Enter), Members)!;
    private static readonly PropertyInfo VariablesProperty = typeof(Flow).GetProperty(nameof(Flow.Variables), Members)!;
    private static readonly PropertyInfo GraphProperty = typeof(Flow).GetProperty(nameof(Flow.Graph), Members)!;
    private static readonly PropertyInfo SceneVariablesProperty = typeof(GraphInstance).GetProperty(nameof(GraphInstance.SceneVariables), Members)!;

    private FlowDelegateCompiler(GraphCompilation compilation)
        : base(compilation, Expression.Parameter(typeof(Flow), "flow"))
    {
    }

    /// <inheritdoc />
    public override Expression SceneVariables => Expression.Property(Expression.Property(Context, GraphProperty), SceneVariablesProperty);

    private protected override Expression VariableCells => Expression.Property(Context, VariablesProperty);

    /// <summary>The typed read of <paramref name="port"/>, its pure source chain inlined.</summary>
    public static Delegate Reader(GraphCompilation compilation, ValueInput port)
    {
        var compiler = new FlowDelegateCompiler(compilation);
        var body = compiler.Read(port);
        return Expression.Lambda(port.InputType.ReaderType, compiler.Finish(body), compiler.Context).Compile();
    }

    /// <summary>The entry of <paramref name="input"/> and the compiled units after it that nothing else leads to.</summary>
    public static Func<Flow, ControlOutput?> Entry(GraphCompilation compilation, ControlInput input)
    {
        var compiler = new FlowDelegateCompiler(compilation);
        var body = compiler.CompileStart(input);
        return Expression.Lambda<Func<Flow, ControlOutput?>>(compiler.Finish(body), compiler.Context).Compile();
    }

    // A target other outputs lead to gets an entry of its own rather than a copy here.
    private protected override bool MayInline(ControlInput target) => !Compilation.IsShared(target);

    private protected override Expression HandBack(ControlOutput output, ControlInput target, bool compiles)
    {
        if (compiles)
        {
            Compilation.NeedEntry(target);
        }

        return Expression.Constant(output, typeof(ControlOutput));
    }

    // An interpreted source fails naming the unit entered, and computes anew in that unit's own
    // step (Flow.Enter), as it would interpreted; pure code fails only with its port.
    private protected override Expression Entering(ControlInput target, Expression body, bool readsInterpreted) =>
        readsInterpreted ? Expression.Block(Expression.Call(Context, EnterMethod, Expression.Constant(target)), body) : body;

    private protected override Expression ComputeOpaque(ValueOutput source) => source.CompileCompute(Context);
}
