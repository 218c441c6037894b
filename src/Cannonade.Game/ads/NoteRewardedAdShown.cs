namespace Cannonade.Game.Ads;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// Put right after a rewarded ad is shown: tells <see cref="InterstitialPacing"/> a full-screen ad
/// showed now, in this level, so no interstitial follows this level or comes within the quiet time.
/// Continues through "out".
/// </summary>
[UnitCatalogue("Ads", "Rewarded", "Note Rewarded Ad Shown")]
public sealed class NoteRewardedAdShown(InterstitialPacing pacing) : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        pacing.FullScreenAdShown(flow.Self.Scene.Clock.Time, rewarded: true);
    }
}
