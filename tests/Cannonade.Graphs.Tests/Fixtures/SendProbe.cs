namespace Cannonade.Graphs.Tests.Fixtures;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;

/// <summary>
/// Built the way the game's analytics unit is: a required text input read first, then an optional
/// dictionary defaulting to null. Records each send.
/// </summary>
[UnitCatalogue("Analytics", "Event", "Send Custom Event")]
public sealed class SendProbe(List<(string Id, OrderedDictionary? Parameters)> sent) : Unit
{
    public ControlInput input { get; private set; } = null!;

    public ControlOutput output { get; private set; } = null!;

    public ValueInput eventDataInput { get; private set; } = null!;

    public ValueInput idInput { get; private set; } = null!;

    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("output");
        idInput = ValueInput<string>("id");
        eventDataInput = ValueInput<OrderedDictionary?>("parameters", null);
        Succession(input, output);
    }

    public ControlOutput Enter(Flow flow)
    {
        var id = flow.GetValue<string>(idInput);
        var parameters = flow.GetValue<OrderedDictionary?>(eventDataInput);
        sent.Add((id, parameters));
        return output;
    }
}
