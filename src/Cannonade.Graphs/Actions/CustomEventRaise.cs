namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// What the units that raise a custom event share: "in", "out", the "name" input, the setting
/// "arguments" (0, the default, or 1) with its "argument" input (object, default null), and the
/// raise itself. The kinds differ only in which object they raise on.
/// </summary>
public abstract class CustomEventRaise : Unit
{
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
    protected internal override void ReadSettings(UnitSettings settings) =>
        argumentCount = settings.Integer("arguments", defaultValue: 0, minimum: 0, maximum: 1);

    /// <inheritdoc />
    protected sealed override void Definition()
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

    /// <summary>The object to raise on when <paramref name="flow"/> enters, or null to raise nothing.</summary>
    protected abstract SceneObject? Target(Flow flow);

    private ControlOutput? Enter(Flow flow)
    {
        var eventName = flow.GetValue<string>(name!);
        if (Target(flow) is { } target)
        {
            // A new list per raise: the observer may keep it (a trace writes it at the end of the frame).
            IReadOnlyList<object?> arguments = argument is null ? [] : new[] { flow.GetValue<object?>(argument) };
            flow.Graph.Runtime.RaiseCustomEvent(target, eventName, arguments);
        }

        return output;
    }
}
