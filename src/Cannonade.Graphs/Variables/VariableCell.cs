namespace Cannonade.Graphs.Variables;

/// <summary>The storage of one graph variable in one graph instance; typed so numbers are not boxed.</summary>
internal abstract class VariableCell
{
    public abstract object? BoxedValue { get; }
}

/// <summary>A variable cell holding a <typeparamref name="T"/>.</summary>
/// <typeparam name="T">The declared type.</typeparam>
internal sealed class VariableCell<T>(T value) : VariableCell
{
    public T Value = value;

    public override object? BoxedValue => Value;
}
