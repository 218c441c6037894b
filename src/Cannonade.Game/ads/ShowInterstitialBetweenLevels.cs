namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// Put between a level's Next and the load of the next level: shows the interstitial of the
/// <see cref="AdsForGraphs"/> on the object "ads" when <see cref="InterstitialPacing"/> says one is due
/// and it has loaded, then asks for the next one; continues through "out" either way. The load asked
/// for after it happens at the end of the frame, and the next level starts only once the ad is closed,
/// because a full-screen ad stands the game still.
/// </summary>
[UnitCatalogue("Ads", "Interstitial", "Show Interstitial Between Levels")]
public sealed class ShowInterstitialBetweenLevels(InterstitialPacing pacing) : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        var scene = flow.Self.Scene;
        var time = scene.Clock.Time;
        if (pacing.IsDue(time) && scene.Find(AdsObject.Id)?.GetComponent<AdsForGraphs>() is { IsInterstitialLoaded: true } bridge)
        {
            bridge.ShowInterstitial();
            pacing.InterstitialShown(time);
            bridge.RequestInterstitial();
        }
    }
}
