/*
 * Ends a listener's flow by adding one entry to a list the test shares through the constructor, so
 * entries stand in the order the listeners ran.
 */
namespace Cannonade.Game.Tests.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>A listener's end point: records which listener ran, its argument and the thread it ran on.</summary>
[UnitCatalogue("Test", "Ads", "Record Event")]
public sealed class RecordEvent(List<ReceivedEvent> received) : Unit
{
    public ControlInput input { get; private set; } = null!;

    public ValueInput listener { get; private set; } = null!;

    public ValueInput argument { get; private set; } = null!;

    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        listener = ValueInput<string>("listener");
        // The null default lets the flow run with this port unconnected; "listener" has none and
        // must be given a value.
        argument = ValueInput<object?>("argument", null);
    }

    private ControlOutput? Enter(Flow flow)
    {
        received.Add(new ReceivedEvent(flow.GetValue<string>(listener), flow.GetValue<object?>(argument), Environment.CurrentManagedThreadId));
        return null;
    }
}
