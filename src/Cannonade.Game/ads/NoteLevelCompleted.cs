namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>Put where a level is won: counts it towards the next interstitial (<see cref="InterstitialPacing"/>). Continues through "out".</summary>
[UnitCatalogue("Ads", "Interstitial", "Note Level Completed")]
public sealed class NoteLevelCompleted(InterstitialPacing pacing) : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        pacing.LevelCompleted();
    }
}
