namespace Cannonade.Graphs.Units;

using Cannonade.Graphs.Compiling;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;

/// <summary>
/// A node of a graph. The runtime creates it through its registered factory, gives it its settings
/// (<see cref="ReadSettings"/>), then defines it: <see cref="Definition"/> builds the ports afresh.
/// A loaded unit serves every graph component made from its graph definition (template copies
/// included) and may be entered by many flows, so keep run-time state in the flow or the graph
/// instance, never in unit fields. Runs on the thread of the flow that enters it.
/// </summary>
public abstract class Unit
{
    private readonly List<ControlInput> controlInputs = [];
    private readonly List<ControlOutput> controlOutputs = [];
    private readonly List<ValueInput> valueInputs = [];
    private readonly List<ValueOutput> valueOutputs = [];
    private readonly List<Succession> successions = [];

    /// <summary>The unit's id in its graph file; empty until loaded.</summary>
    public string Id { get; internal set; } = string.Empty;

    /// <summary>The registered type name the graph file used.</summary>
    public string TypeName { get; internal set; } = string.Empty;

    /// <summary>Control inputs in definition order.</summary>
    public IReadOnlyList<ControlInput> ControlInputs => controlInputs;

    /// <summary>Control outputs in definition order.</summary>
    public IReadOnlyList<ControlOutput> ControlOutputs => controlOutputs;

    /// <summary>Value inputs in definition order.</summary>
    public IReadOnlyList<ValueInput> ValueInputs => valueInputs;

    /// <summary>Value outputs in definition order.</summary>
    public IReadOnlyList<ValueOutput> ValueOutputs => valueOutputs;

    /// <summary>Declared successions in definition order.</summary>
    public IReadOnlyList<Succession> Successions => successions;

    /// <summary>
    /// The port-definition hook: create the ports with <see cref="ControlInput"/>,
    /// <see cref="ControlOutput"/>, <see cref="ValueInput{T}(string)"/>, <see cref="ValueOutput{T}"/>
    /// and declare <see cref="Succession"/>s. Called each time the runtime defines the unit, after
    /// <see cref="ReadSettings"/>; the ports of an earlier definition are dropped first.
    /// </summary>
    protected abstract void Definition();

    /// <summary>
    /// Reads the unit-specific keys of the unit's graph-file entry, once, while the graph loads and
    /// before <see cref="Definition"/>. Keys not read here are refused as unknown. The default reads none.
    /// </summary>
    protected internal virtual void ReadSettings(UnitSettings settings)
    {
    }

    /// <summary>
    /// False for a unit that cannot define its ports until <see cref="ReadSettings"/> has read its
    /// graph entry (a variable's getter takes the variable's type): the catalogue lists it without ports.
    /// </summary>
    protected internal virtual bool DefinesWithoutSettings => true;

    /// <summary>Creates a control input; entering it runs <paramref name="action"/>.</summary>
    protected ControlInput ControlInput(string key, Func<Flow, ControlOutput?> action)
    {
        var port = new ControlInput(this, key, action);
        AddKey(key);
        controlInputs.Add(port);
        return port;
    }

    /// <summary>Creates a control output.</summary>
    protected ControlOutput ControlOutput(string key)
    {
        var port = new ControlOutput(this, key);
        AddKey(key);
        controlOutputs.Add(port);
        return port;
    }

    /// <summary>Creates a value input of <typeparamref name="T"/> without a default: it must be connected or given a default in the graph file.</summary>
    protected ValueInput ValueInput<T>(string key) => AddValueInput<T>(key);

    /// <summary>Creates a value input of <typeparamref name="T"/> read as <paramref name="defaultValue"/> while unconnected.</summary>
    protected ValueInput ValueInput<T>(string key, T defaultValue)
    {
        var port = AddValueInput<T>(key);
        port.SetDefault(defaultValue);
        return port;
    }

    /// <summary>Creates a value output of <typeparamref name="T"/> computed by <paramref name="compute"/> on each read.</summary>
    protected ValueOutput<T> ValueOutput<T>(string key, Func<Flow, T> compute) => AddValueOutput(key, compute);

    /// <summary>Declares that entering <paramref name="input"/> may leave through <paramref name="output"/>.</summary>
    protected void Succession(ControlInput input, ControlOutput output) => successions.Add(new Succession(input, output));

    /// <summary>
    /// A stored default that could never run, looked for once the graph is connected (a connected
    /// input ignores its default): the port and what was expected, or null. Loading fails there.
    /// </summary>
    internal virtual (ValueInput Port, string Problem)? FindBadDefault() => null;

    internal ValueInput AddValueInput<T>(string key)
    {
        var port = new ValueInput(this, key, typeof(T), InputType<T>.Instance);
        AddKey(key);
        valueInputs.Add(port);
        return port;
    }

    internal ValueOutput<T> AddValueOutput<T>(string key, Func<Flow, T> compute)
    {
        var port = new ValueOutput<T>(this, key, compute);
        AddKey(key);
        valueOutputs.Add(port);
        return port;
    }

    internal void Define()
    {
        controlInputs.Clear();
        controlOutputs.Clear();
        valueInputs.Clear();
        valueOutputs.Clear();
        successions.Clear();
        Definition();
    }

    internal IEnumerable<string> PortKeys() =>
        controlInputs.Select(p => p.Key)
            .Concat(controlOutputs.Select(p => p.Key))
            .Concat(valueInputs.Select(p => p.Key))
            .Concat(valueOutputs.Select(p => p.Key));

    private void AddKey(string key)
    {
        if (PortKeys().Contains(key, StringComparer.Ordinal))
        {
            throw new InvalidOperationException($"Unit type {GetType().Name} defines the port key '{key}' twice.");
        }
    }
}
