/*
 * Declares numbered key and value inputs and assembles them into a dictionary whenever the output
 * is read. ReadSettings must run before Definition, which sizes both arrays from the entry count;
 * the two arrays stay parallel by index. Key rules are applied twice: FindBadDefault checks fixed
 * defaults without a flow, and Build checks the values a flow actually gives.
 */
namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Builds a new <see cref="OrderedDictionary"/> on each read from the inputs "key0", "value0",
/// "key1", "value1", … in that order. Setting "entries": 0 to 32, default 1. Keys must be present
/// and distinct; values default to null.
/// </summary>
[UnitCatalogue("Collections", "Dictionary", "Build Dictionary")]
public sealed class BuildDictionary : Unit
{
    private int entryCount = 1;
    private ValueInput[] keys = [];
    private ValueInput[] values = [];

    /// <summary>The dictionary built.</summary>
    public ValueOutput<OrderedDictionary>? dictionary { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) =>
        entryCount = settings.Integer("entries", defaultValue: 1, minimum: 0, maximum: 32);

    /// <inheritdoc />
    protected override void Definition()
    {
        keys = new ValueInput[entryCount];
        values = new ValueInput[entryCount];
        for (var i = 0; i < entryCount; i++)
        {
            // Keys get no default here, while values get null, so an unset value is legal but an
            // unset key is not filled in.
            keys[i] = ValueInput<object>($"key{i}");
            values[i] = ValueInput<object?>($"value{i}", null);
        }

        dictionary = ValueOutput("dictionary", Build);
    }

    internal override (ValueInput Port, string Problem)? FindBadDefault()
    {
        var stored = new Dictionary<object, string>();
        foreach (var key in keys)
        {
            // A connected key is known only when a flow runs, so Build has to check it.
            if (key.Source is not null || !key.HasDefault)
            {
                continue;
            }

            if (key.DefaultValue is null)
            {
                return (key, "expected a dictionary key, found null");
            }

            // With "a" as default of both key0 and key1, the second add fails and the message
            // names key1, then key0 as the earlier holder.
            if (!stored.TryAdd(key.DefaultValue, key.Key))
            {
                return (key, $"expected distinct dictionary keys, found '{key.DefaultValue}' as '{stored[key.DefaultValue]}' already is");
            }
        }

        return null;
    }

    private OrderedDictionary Build(Flow flow)
    {
        var built = new OrderedDictionary(keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            var key = flow.GetValue<object?>(keys[i]) ?? throw new InvalidOperationException($"input '{keys[i].Key}' gave null; a dictionary key must be a value");
            // The value is read before the add is tried, so a repeated key still evaluates its
            // value input before throwing.
            if (!built.TryAdd(key, flow.GetValue<object?>(values[i])))
            {
                throw new InvalidOperationException($"input '{keys[i].Key}' repeats the key '{key}'; dictionary keys must be distinct");
            }
        }

        return built;
    }
}
