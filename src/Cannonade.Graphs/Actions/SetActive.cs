namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Turns an object on or off by the bool input "active" (default true), then continues through
/// "out". Setting "target": object id; the graph's own object when left out.
/// </summary>
[UnitCatalogue("Actions", "Object", "Set Active")]
public sealed class SetActive : Unit
{
    private ObjectSlot? target;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the change.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The active flag to set.</summary>
    public ValueInput? active { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        active = ValueInput("active", true);
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        (target?.In(flow) ?? flow.Self).SetActive(flow.GetValue<bool>(active!));
        return output;
    }
}
