namespace Cannonade.Game.Analytics;

using Cannonade.Analytics;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;
using Microsoft.Extensions.Logging;

/// <summary>
/// Sends one analytics custom event when a flow enters it: the name from "id", and when
/// "parameters" yields an ordered dictionary (even an empty one), its text-keyed entries. Then it
/// logs "Send analytics event : " and the name, and the flow goes on through "output". Failures
/// (no "id", a value of the wrong type, the service refusing the name) end the flow in the runtime.
/// </summary>
[UnitCatalogue("Analytics", "Event", "Send Custom Event")]
public sealed class AnalyticsCustomEvent : Unit
{
    private readonly AnalyticsService analytics;
    private readonly ILogger log;

    /// <summary>Creates the unit over the game's analytics service and engine log.</summary>
    public AnalyticsCustomEvent(AnalyticsService analytics, ILogger log)
    {
        this.analytics = analytics;
        this.log = log;
    }

    /// <summary>The control input "in".</summary>
    [field: NonSerialized]
    public ControlInput input { get; private set; } = null!;

    /// <summary>The control output "output".</summary>
    [field: NonSerialized]
    public ControlOutput output { get; private set; } = null!;

    /// <summary>The value input "parameters": an ordered dictionary, or none.</summary>
    [field: NonSerialized]
    public ValueInput eventDataInput { get; private set; } = null!;

    /// <summary>The value input "id": the event name; it has no default.</summary>
    [field: NonSerialized]
    public ValueInput idInput { get; private set; } = null!;

    /// <summary>Sends the event and continues through <see cref="output"/>.</summary>
    public ControlOutput Enter(Flow flow)
    {
        var eventName = flow.GetValue<string>(idInput);
        var source = flow.GetValue<OrderedDictionary?>(eventDataInput);
        if (source is not null)
        {
            var parameters = new Dictionary<string, object?>(source.Count);
            foreach (var entry in source)
            {
                var key = entry.Key;
                var value = entry.Value;
                if (key is string text)
                {
                    parameters.Add(text, value);
                }
            }

            analytics.CustomEvent(eventName, parameters);
        }
        else
        {
            analytics.CustomEvent(eventName);
        }

        if (log.IsEnabled(LogLevel.Information))
        {
            log.LogInformation("Send analytics event : " + eventName);
        }
        return output;
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("output");
        idInput = ValueInput<string>("id");
        eventDataInput = ValueInput<OrderedDictionary?>("parameters", null);
        Succession(input, output);
    }
}
