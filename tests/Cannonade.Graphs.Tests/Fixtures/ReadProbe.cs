/*
 * Lets a test see what a port delivers once converted to T: entering the unit reads the port,
 * appends the result to a list the caller owns, then passes the flow on.
 */
namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Reads its input "value" as <typeparamref name="T"/> on entry and records what it read.</summary>
[UnitCatalogue("Test", "Probe", "Read")]
public sealed class ReadProbe<T> : Unit
{
    private readonly List<object?> reads;
    /// <summary>
    /// Kept apart from the value, because null or zero can itself be a default.
    /// </summary>
    private readonly bool hasDefault;
    private readonly T defaultValue;

    public ReadProbe(List<object?> reads, bool hasDefault = false, T defaultValue = default!)
    {
        this.reads = reads;
        this.hasDefault = hasDefault;
        this.defaultValue = defaultValue;
    }

    public ControlInput input { get; private set; } = null!;

    public ControlOutput output { get; private set; } = null!;

    public ValueInput value { get; private set; } = null!;

    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        value = hasDefault ? ValueInput<T>("value", defaultValue) : ValueInput<T>("value");
        Succession(input, output);
    }

    private ControlOutput Enter(Flow flow)
    {
        // Add runs only after the read returns, so a read that throws leaves no entry.
        reads.Add(flow.GetValue<T>(value));
        return output;
    }
}
