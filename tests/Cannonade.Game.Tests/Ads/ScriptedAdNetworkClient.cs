namespace Cannonade.Game.Tests.Ads;

using Cannonade.AdClient;

/// <summary>
/// An ad network the test drives by hand: it makes scripted ads and keeps them, and the test
/// loads them and raises their notifications whenever, in whatever order and on whatever thread
/// it likes. No latency, no clock, no worker.
/// </summary>
public sealed class ScriptedAdNetworkClient : IAdNetworkClient
{
    /// <summary>Every ad made, in order.</summary>
    public List<ScriptedAd> Ads { get; } = [];

    public int Initializations { get; private set; }

    /// <summary>The last rewarded ad made.</summary>
    public ScriptedAd LastRewarded => Ads.Last(ad => ad.Format == AdFormat.Rewarded);

    /// <summary>The last interstitial made.</summary>
    public ScriptedAd LastInterstitial => Ads.Last(ad => ad.Format == AdFormat.Interstitial);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Initializations++;
        onComplete(new InitializationStatus(true, "scripted"));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => Make(AdFormat.Banner, adUnitId);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Make(AdFormat.Interstitial, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => Make(AdFormat.Rewarded, adUnitId);

    private ScriptedAd Make(AdFormat format, string adUnitId)
    {
        var ad = new ScriptedAd(format, adUnitId);
        Ads.Add(ad);
        return ad;
    }
}

/// <summary>One scripted ad: it records what the bridge asked of it, and raises what the test tells it to.</summary>
public sealed class ScriptedAd(AdFormat format, string adUnitId) : IBannerView, IInterstitialAd, IRewardedAd
{
    public event EventHandler? Closed;

    public event EventHandler<AdError>? FailedToShow;

    public event EventHandler<Reward>? UserEarnedReward;

    public AdFormat Format { get; } = format;

    public string AdUnitId { get; } = adUnitId;

    public bool IsLoaded { get; set; }

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request) => Loads++;

    public void Show()
    {
        Shows++;
        IsLoaded = false;
    }

    public void Destroy() => IsDestroyed = true;

    public void RaiseReward() => UserEarnedReward?.Invoke(this, Reward.TestReward);

    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    public void RaiseFailedToShow() => FailedToShow?.Invoke(this, new AdError(AdErrorCode.ShowFailure, "scripted"));

    /// <summary>Raises <paramref name="notify"/> on a thread of its own and waits for it, as a network's worker would deliver it.</summary>
    public static void OnAnotherThread(Action notify)
    {
        var thread = new Thread(() => notify());
        thread.Start();
        thread.Join();
    }
}
