namespace Cannonade.AdClient;

/// <summary>
/// The full-screen ad that the client presents, for the host to draw and to act on: a test
/// ad labelled <see cref="Ad.TestAdLabel"/> with a close button and, when rewarded, a
/// countdown. <see cref="AdNetworkClient.Presented"/> gives it from the show until the close.
/// Use it on the host's main thread.
/// </summary>
public sealed class PresentedAd
{
    /// <summary>How long a rewarded ad runs before it gives its reward, in seconds.</summary>
    public const float RewardedCountdownSeconds = 5f;

    internal PresentedAd(FullScreenAd ad)
    {
        Ad = ad;
        CountdownSeconds = ad is RewardedAd ? RewardedCountdownSeconds : 0f;
    }

    /// <summary>The ad presented.</summary>
    public FullScreenAd Ad { get; }

    /// <summary>Interstitial or rewarded.</summary>
    public AdFormat Format => Ad.Format;

    /// <summary>Always true.</summary>
    public bool IsTestAd => Ad.IsTestAd;

    /// <summary>"Test ad".</summary>
    public string Label => FullScreenAd.TestAdLabel;

    /// <summary>Whether the ad runs a countdown (rewarded ads do).</summary>
    public bool HasCountdown => Ad is RewardedAd;

    /// <summary>
    /// Seconds left until the reward; runs down with <see cref="AdNetworkClient.Advance"/>,
    /// which the host keeps calling while the game's simulation is paused. Zero for an
    /// interstitial and once the reward is earned.
    /// </summary>
    public float CountdownSeconds { get; internal set; }

    /// <summary>Whether the countdown has reached its end during this show.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>
    /// The close button: ends the presentation at once (<see cref="AdNetworkClient.Presented"/>
    /// becomes null) and sends <see cref="FullScreenAd.Closed"/> at the next advance. A
    /// rewarded ad closed before its countdown ended gives no reward. Does nothing once closed.
    /// </summary>
    public void Close() => Ad.Client.Dismiss(this);

    /// <summary>
    /// Runs a rewarded ad's countdown to its end at once: sends
    /// <see cref="RewardedAd.UserEarnedReward"/> at the next advance; the ad stays presented
    /// until closed. Does nothing for an interstitial, once the reward is earned, or once closed.
    /// </summary>
    public void WatchToEnd() => Ad.Client.WatchToEnd(this);
}
