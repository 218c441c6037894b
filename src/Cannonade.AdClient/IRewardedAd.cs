namespace Cannonade.AdClient;

/// <summary>A rewarded ad as the bridge uses it: a full-screen ad that may give the player a reward.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Raised when the player has earned the reward.</summary>
    event EventHandler<Reward>? UserEarnedReward;
}
