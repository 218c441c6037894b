namespace Cannonade.Graphs.Actions;

using System.Globalization;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Sets the text of an object's <see cref="TextLabel"/> from "text" (any value: strings as they are,
/// numbers in invariant shortest form, null as empty), then continues through "out". Setting
/// "target": object id; the graph's own object when left out. Fails the flow without a label.
/// </summary>
[UnitCatalogue("Actions", "Text", "Set Text")]
public sealed class SetText : Unit
{
    private ObjectSlot? target;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the change.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The text to show.</summary>
    public ValueInput? text { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        text = ValueInput<object?>("text");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var sceneObject = target?.In(flow) ?? flow.Self;
        var label = sceneObject.GetComponent<TextLabel>()
            ?? throw new InvalidOperationException($"object '{sceneObject.Id}' has no TextLabel");
        label.Text = flow.GetValue<object?>(text!) switch
        {
            null => string.Empty,
            string plain => plain,
            bool flag => flag ? "true" : "false",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            var other => other.ToString() ?? string.Empty,
        };
        return output;
    }
}
