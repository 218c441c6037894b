namespace Cannonade.Game.Destruction;

using System.Globalization;
using Cannonade.Game.Ui;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Labels the <see cref="Button"/> of the setting "target" (object id) with the score that "stars"
/// (setting, 2 or 3) asks by the level's thresholds, digits grouped ("25,000"), so the complete panel
/// says what earns each star on the level being played. The <see cref="Score"/> is the graph's own
/// object's. A level that sets no thresholds keeps the label the scene gave it; then continues
/// through "out".
/// </summary>
[UnitCatalogue("Game", "Level", "Show Star Score")]
public sealed class ShowStarScore : Unit
{
    private ObjectSlot? target;
    private int stars = 3;
    private ControlOutput? output;

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings)
    {
        target = settings.TargetObject("target") ?? throw settings.Fail("target", "is missing; expected the id of the object whose button shows the score");
        stars = settings.Integer("stars", defaultValue: 3, minimum: 2, maximum: 3);
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        var input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        if (flow.Self.GetComponent<Score>() is { HasThresholds: true } score)
        {
            var caption = target!.In(flow);
            var button = caption.GetComponent<Button>()
                ?? throw new InvalidOperationException($"object '{caption.Id}' has no Button");
            button.Label = (stars == 2 ? score.TwoStars : score.ThreeStars).ToString("#,0", CultureInfo.InvariantCulture);
        }

        return output;
    }
}
