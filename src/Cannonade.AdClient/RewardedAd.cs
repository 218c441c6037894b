namespace Cannonade.AdClient;

/// <summary>
/// A full-screen ad with a countdown of <see cref="PresentedAd.RewardedCountdownSeconds"/>
/// and a close button; watched to the end it gives a reward. Made by
/// <see cref="AdNetworkClient.CreateRewardedAd"/>, not loaded at creation.
/// </summary>
public sealed class RewardedAd : FullScreenAd, IRewardedAd
{
    internal RewardedAd(AdNetworkClient client, string adUnitId)
        : base(client, AdFormat.Rewarded, adUnitId)
    {
    }

    /// <summary>
    /// Raised once per show when the countdown reaches its end, whether it ran down through
    /// <see cref="AdNetworkClient.Advance"/> or <see cref="PresentedAd.WatchToEnd"/>; never
    /// for an ad closed before that. The ad stays presented until it is closed, so a watched
    /// ad reports the reward, then the close.
    /// </summary>
    public event EventHandler<Reward>? UserEarnedReward;

    /// <summary>Schedules the reward notification, <paramref name="delaySeconds"/> from now (may be negative).</summary>
    internal void NotifyReward(double delaySeconds) =>
        Notify(delaySeconds, "userEarnedReward", null, () => UserEarnedReward?.Invoke(this, Reward.TestReward));
}
