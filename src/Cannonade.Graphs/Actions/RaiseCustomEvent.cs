namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Raises a custom event, then continues through "out" once the listeners have run. Settings:
/// "target" (object id; the graph's own object when left out) and "arguments", 0 (default) or 1.
/// Inputs: "name" (string) and, with one argument, "argument" (object, default null).
/// </summary>
[UnitCatalogue("Events", "Custom", "Raise Custom Event")]
public sealed class RaiseCustomEvent : Unit
{
    private SceneObject? target;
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
        target = settings.TargetObject("target");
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
        // A new list per raise: the observer may keep it (a trace writes it at the end of the frame).
        IReadOnlyList<object?> arguments = argument is null ? [] : new[] { flow.GetValue<object?>(argument) };
        flow.Graph.Runtime.RaiseCustomEvent(target ?? flow.Self, eventName, arguments);
        return output;
    }
}
