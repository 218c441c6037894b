namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Raises a custom event on whichever live object has the id of the setting "objectId" when the unit is
/// entered, then continues through "out" (also when no object has it: then nothing is raised). For
/// graphs on persistent objects, which outlive the scene their "target" settings were resolved in:
/// the ad bridge's object passes its events on to the rules of the scene now running. Setting
/// "arguments" 0 (default) or 1; inputs "name" (string) and, with one argument, "argument" (object,
/// default null).
/// </summary>
[UnitCatalogue("Events", "Custom", "Raise Custom Event By Id")]
public sealed class RaiseCustomEventById : Unit
{
    private string id = string.Empty;
    private int argumentCount;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the listeners.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The event name.</summary>
    public ValueInput? name { get; private set; }

    /// <summary>The single argument, when declared.</summary>
    public ValueInput? argument { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        id = settings.Text("objectId");
        argumentCount = settings.Integer("arguments", defaultValue: 0, minimum: 0, maximum: 1);
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        name = ValueInput<string>("name");
        if (argumentCount == 1)
        {
            argument = ValueInput<object?>("argument", null);
        }

        Succession(input, output);
    }

    internal override (ValueInput Port, string Problem)? FindBadDefault() =>
        name is { Source: null, HasDefault: true, DefaultValue: string stored } && string.IsNullOrWhiteSpace(stored)
            ? (name, "expected an event name, found only white space")
            : null;

    private ControlOutput? Enter(Flow flow)
    {
        var eventName = flow.GetValue<string>(name!);
        if (flow.Self.Scene.Find(id) is { } target)
        {
            IReadOnlyList<object?> arguments = argument is null ? [] : new[] { flow.GetValue<object?>(argument) };
            flow.Graph.Runtime.RaiseCustomEvent(target, eventName, arguments);
        }

        return output;
    }
}
