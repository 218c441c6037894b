namespace Cannonade.AdClient;

/// <summary>An interstitial as the bridge uses it: a full-screen ad with a close button.</summary>
public interface IInterstitialAd : IFullScreenAd;
