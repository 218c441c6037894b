namespace Cannonade.AdClient;

/// <summary>
/// What the game's ad bridge asks of an ad network: start it, and make the banner and the full-screen
/// ads it loads and shows. <see cref="AdNetworkClient"/> is the simulated network; tests script one
/// of their own, to deliver notifications in any order, on any thread, at any time.
/// </summary>
public interface IAdNetworkClient
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is told when it is ready.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>A banner for <paramref name="adUnitId"/> of <paramref name="size"/> at <paramref name="position"/>, not loaded yet.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>An interstitial for <paramref name="adUnitId"/>, not loaded yet.</summary>
    IInterstitialAd CreateInterstitialAd(string adUnitId);

    /// <summary>A rewarded ad for <paramref name="adUnitId"/>, not loaded yet.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}
