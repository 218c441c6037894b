namespace Cannonade.Game.Ads;

using Cannonade.AdClient;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>
/// Connects the graphs with the ad client: starts the client and the bottom banner when it starts,
/// lets graphs request and show an interstitial and the revive rewarded ad, and reports the rewarded
/// ad's reward, show failure and close as custom events on its own object. The client notifies on its
/// own thread; every handler's work is posted to the main thread, in the client's order, and dropped
/// if this object is gone by then.
/// </summary>
public sealed class AdsForGraphs : Behaviour
{
    /// <summary>The single argument every event carries: the rewarded test id, whatever ids the build uses.</summary>
    public const string EventArgument = AdUnitId.TestRewarded;

    private readonly IAdNetworkClient client;
    private readonly GraphRuntime graphs;

    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    private IRewardedAd? reviveRewardedAd;
#pragma warning disable CS0169, IDE0051, IDE0044 // Declared slots that no placement uses yet.
    private IRewardedAd? multiRewardedAd;
    private IRewardedAd? extraCoinsRewardedAd;
#pragma warning restore CS0169, IDE0051, IDE0044

    // Set by the scene loader, so not read-only.
#pragma warning disable IDE0044
    [SceneField]
    private string finishMessage = "On Rewarded Ad Finished";

    [SceneField]
    private string finishMessageFail = "On Rewarded Ad Failed";

    [SceneField]
    private string finishMessageSkip = "On Rewarded Ad Skipped";
#pragma warning restore IDE0044

    private MainThreadQueue? mainThread;

    /// <summary>Creates the bridge over <paramref name="client"/>, raising events through <paramref name="graphs"/>.</summary>
    public AdsForGraphs(IAdNetworkClient client, GraphRuntime graphs)
    {
        this.client = client;
        this.graphs = graphs;
    }

    /// <summary>True while the revive rewarded ad has loaded and not been shown: a show can succeed.</summary>
    public bool IsReviveRewardedLoaded => reviveRewardedAd?.IsLoaded == true;

    /// <summary>True while the interstitial requested last has loaded and not been shown.</summary>
    public bool IsInterstitialLoaded => interstitial?.IsLoaded == true;

    /// <summary>Creates and loads a new interstitial; the one held before is dropped, not destroyed.</summary>
    [GraphCallable]
    public void RequestInterstitial()
    {
        interstitial = client.CreateInterstitialAd(AdUnitIds.interstitialAdUnitId);
        var request = new AdRequest();
        interstitial.Closed += HandleOnAdClosed;
        interstitial.Load(request);
    }

    /// <summary>Shows the interstitial if it has loaded; otherwise nothing happens.</summary>
    [GraphCallable]
    public void ShowInterstitial()
    {
        if (interstitial is null)
        {
            return;
        }

        if (interstitial.IsLoaded)
        {
            interstitial.Show();
        }
    }

    /// <summary>Creates, subscribes and loads a new revive rewarded ad.</summary>
    [GraphCallable]
    public void RequestReviveRewarded()
    {
        reviveRewardedAd = client.CreateRewardedAd(AdUnitIds.reviveRewardedAdUnitId);
        reviveRewardedAd.UserEarnedReward += HandleUserEarnedReward;
        reviveRewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        reviveRewardedAd.Closed += HandleRewardedAdClosed;
        var request = new AdRequest();
        reviveRewardedAd.Load(request);
    }

    /// <summary>Shows the revive rewarded ad if it has loaded; otherwise nothing happens.</summary>
    [GraphCallable]
    public void ShowReviveRewarded()
    {
        if (reviveRewardedAd is null)
        {
            return;
        }

        if (reviveRewardedAd.IsLoaded)
        {
            reviveRewardedAd.Show();
        }
    }

    /// <inheritdoc />
    protected override void OnAddedToScene() => mainThread = Scene.MainThread;

    /// <inheritdoc />
    protected override void Start()
    {
        client.Initialize(_ => { });
        RequestBanner();
    }

    /// <summary>A copy from a template starts with no ads of its own.</summary>
    protected override Component CopyForInstance()
    {
        var copy = (AdsForGraphs)base.CopyForInstance();
        copy.bannerView = null;
        copy.interstitial = null;
        copy.reviveRewardedAd = null;
        copy.mainThread = null;
        return copy;
    }

    private void RequestBanner()
    {
        bannerView = client.CreateBannerView(AdUnitIds.bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest();
        bannerView.Load(request);
    }

    // The closing ad is the one to release: an interstitial requested while this one showed is
    // already loading in the held field and must survive.
    private void HandleOnAdClosed(object? sender, EventArgs details) =>
        OnMainThread(() => (sender as IInterstitialAd)?.Destroy());

    private void HandleUserEarnedReward(object? sender, Reward reward) =>
        OnMainThread(() => Raise(finishMessage));

    private void HandleRewardedAdFailedToShow(object? sender, AdError error) =>
        OnMainThread(() => Raise(finishMessageFail));

    private void HandleRewardedAdClosed(object? sender, EventArgs details) =>
        OnMainThread(() => Raise(finishMessageSkip));

    private void OnMainThread(Action work)
    {
        var queue = mainThread;
        queue?.Post(() =>
        {
            if (SceneObject.Exists())
            {
                work();
            }
        });
    }

    private void Raise(string eventName)
    {
        var target = SceneObject;
        var arguments = new object?[] { EventArgument };
        graphs.RaiseCustomEvent(target, eventName, arguments);
    }
}
