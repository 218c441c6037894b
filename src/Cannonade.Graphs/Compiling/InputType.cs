namespace Cannonade.Graphs.Compiling;

using System.Linq.Expressions;
using System.Reflection;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Values;

/// <summary>
/// What compiled code needs to know of a value input's type, made where the type is known at
/// compile time: the compiler then makes no generic type or method from a <see cref="Type"/> at
/// run time, which trimming cannot follow and Native AOT cannot do for instantiations it never saw.
/// </summary>
internal abstract class InputType
{
    /// <summary>The type of a compiled read of the input: <c>Func&lt;Flow, T&gt;</c>.</summary>
    public abstract Type ReaderType { get; }

    /// <summary>A read of the unconnected <paramref name="port"/>'s default, as <see cref="ValueConversion.ReadDefault{T}"/>.</summary>
    public abstract Expression ReadDefault(ValueInput port);

    /// <summary><paramref name="value"/>, computed as <typeparamref name="TFrom"/>, read as the input's type, as <see cref="ValueConversion.Convert{TFrom, TTo}"/>.</summary>
    public abstract Expression ConvertFrom<TFrom>(Expression value, ValueInput port);
}

/// <summary>The compiled-code view of inputs of <typeparamref name="T"/>.</summary>
/// <typeparam name="T">The input's value type.</typeparam>
internal sealed class InputType<T> : InputType
{
    private static readonly MethodInfo ReadDefaultMethod = new Func<ValueInput, T>(ValueConversion.ReadDefault<T>).Method;

    private InputType()
    {
    }

    /// <summary>The one instance; it holds nothing that changes.</summary>
    public static InputType<T> Instance { get; } = new();

    public override Type ReaderType => typeof(Func<Flow, T>);

    public override Expression ReadDefault(ValueInput port) => Expression.Call(ReadDefaultMethod, Expression.Constant(port));

    public override Expression ConvertFrom<TFrom>(Expression value, ValueInput port) =>
        Expression.Call(new Func<TFrom, ValueInput, T>(ValueConversion.Convert<TFrom, T>).Method, value, Expression.Constant(port));
}
