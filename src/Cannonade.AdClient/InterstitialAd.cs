namespace Cannonade.AdClient;

/// <summary>
/// A full-screen ad with a close button. Made by <see cref="AdNetworkClient.CreateInterstitialAd"/>,
/// not loaded at creation.
/// </summary>
public sealed class InterstitialAd : FullScreenAd, IInterstitialAd
{
    internal InterstitialAd(AdNetworkClient client, string adUnitId)
        : base(client, AdFormat.Interstitial, adUnitId)
    {
    }
}
