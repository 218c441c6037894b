namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// Put at a level's start: tells <see cref="InterstitialPacing"/> an attempt begins and, when the
/// <see cref="AdsForGraphs"/> on the object "ads" holds no loaded interstitial, requests one, so it
/// is ready by the level's end. Continues through "out".
/// </summary>
[UnitCatalogue("Ads", "Interstitial", "Note Level Started")]
public sealed class NoteLevelStarted(InterstitialPacing pacing) : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        pacing.LevelStarted();
        if (flow.Self.Scene.Find(AdsObject.Id)?.GetComponent<AdsForGraphs>() is { IsInterstitialLoaded: false } bridge)
        {
            bridge.RequestInterstitial();
        }
    }
}
