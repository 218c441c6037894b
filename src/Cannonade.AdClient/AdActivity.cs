namespace Cannonade.AdClient;

/// <summary>
/// One client call or one delivered notification, for the headless trace.
/// Raised through <see cref="AdNetworkClient.Activity"/>.
/// </summary>
/// <param name="What">
/// For calls: "initialize", "createBanner", "createInterstitial", "createRewarded", "load",
/// "show", "destroy". For notifications: "initialized", "loaded", "failedToLoad",
/// "failedToShow", "closed", "userEarnedReward".
/// </param>
/// <param name="Format">The ad's format; null for "initialize" and "initialized".</param>
/// <param name="AdUnitId">The ad's ad-unit id; null for "initialize" and "initialized".</param>
public readonly record struct AdActivity(string What, AdFormat? Format, string? AdUnitId)
{
    /// <summary>"banner", "interstitial", "rewarded", or null when <see cref="Format"/> is null.</summary>
    public string? FormatName => Format is { } format ? AdFormatNames.Of(format) : null;
}
