namespace Cannonade.Game.Levels;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Turns the <see cref="LevelSelect"/> of the setting "target" (object id; the graph's own object
/// when left out) by the setting "by" pages (a whole number, default 1; negative turns back), then
/// continues through "out". A turn past the first or the last page stops there. An object without a
/// LevelSelect fails the flow.
/// </summary>
[UnitCatalogue("Game", "Level", "Turn Level Page")]
public sealed class TurnLevelPage : Unit
{
    private ObjectSlot? target;
    private int by = 1;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the turn.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected override void ReadSettings(Graphs.Loading.UnitSettings settings)
    {
        target = settings.TargetObject("target");
        by = settings.Integer("by", defaultValue: 1, minimum: -100, maximum: 100);
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var owner = target?.In(flow) ?? flow.Self;
        var select = owner.GetComponent<LevelSelect>() ?? throw new InvalidOperationException($"object '{owner.Id}' has no LevelSelect");
        select.TurnPage(by);
        return output;
    }
}
