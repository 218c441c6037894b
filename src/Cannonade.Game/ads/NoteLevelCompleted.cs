namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Put where a level is won: counts it towards the next interstitial (<see cref="InterstitialPacing"/>). Continues through "out".</summary>
[UnitCatalogue("Ads", "Interstitial", "Note Level Completed")]
public sealed class NoteLevelCompleted(InterstitialPacing pacing) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues at once.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        pacing.LevelCompleted();
        return output;
    }
}
