namespace Cannonade.Graphs.Variables;

using System.Linq.Expressions;
using System.Reflection;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// A graph variable as the graph file declares it: a name, a type taken from the initial value
/// (number: double, text: string, true/false: bool, null: object) and that initial value. Each graph
/// instance starts with its own copy.
/// </summary>
public abstract class GraphVariable
{
    private protected GraphVariable(string name, int index, Type valueType)
    {
        Name = name;
        Index = index;
        ValueType = valueType;
    }

    /// <summary>The name units use in their "variable" setting.</summary>
    public string Name { get; }

    /// <summary>The variable's type.</summary>
    public Type ValueType { get; }

    /// <summary>The initial value of each instance, boxed.</summary>
    public abstract object? InitialValue { get; }

    internal int Index { get; }

    internal static GraphVariable Create<T>(string name, int index, T initial) => new GraphVariable<T>(name, index, initial);

    internal abstract VariableCell CreateCell();

    internal abstract ValueOutput DefineGetter(Unit unit, string key);

    internal abstract ValueInput DefineInput(Unit unit, string key);

    internal abstract void Assign(Flow flow, ValueInput input);

    /// <summary>A local for this variable's cell in compiled code, typed as the cell.</summary>
    internal abstract ParameterExpression CompileCell();

    /// <summary>The value field of <paramref name="cell"/> (from <see cref="CompileCell"/>): readable and assignable.</summary>
    internal abstract Expression CompileValue(ParameterExpression cell);
}

/// <summary>A graph variable of <typeparamref name="T"/>.</summary>
/// <typeparam name="T">The declared type.</typeparam>
internal sealed class GraphVariable<T>(string name, int index, T initial) : GraphVariable(name, index, typeof(T))
{
    private static readonly FieldInfo ValueField = typeof(VariableCell<T>).GetField(nameof(VariableCell<T>.Value))!;

    public override object? InitialValue => initial;

    internal override VariableCell CreateCell() => new VariableCell<T>(initial);

    internal override ValueOutput DefineGetter(Unit unit, string key) =>
        unit.AddValueOutput(key, flow => ((VariableCell<T>)flow.Graph.Variables[Index]).Value);

    internal override ValueInput DefineInput(Unit unit, string key) => unit.AddValueInput<T>(key);

    internal override void Assign(Flow flow, ValueInput input) =>
        ((VariableCell<T>)flow.Graph.Variables[Index]).Value = flow.GetValue<T>(input);

    internal override ParameterExpression CompileCell() => Expression.Variable(typeof(VariableCell<T>), Name);

    internal override Expression CompileValue(ParameterExpression cell) => Expression.Field(cell, ValueField);
}
