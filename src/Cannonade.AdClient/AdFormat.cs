namespace Cannonade.AdClient;

/// <summary>The three ad formats of the client.</summary>
public enum AdFormat
{
    /// <summary>A banner view, shown in place once loaded.</summary>
    Banner,

    /// <summary>A full-screen interstitial ad with a close button.</summary>
    Interstitial,

    /// <summary>A full-screen rewarded ad with a countdown and a close button.</summary>
    Rewarded,
}

/// <summary>The lower-camel names of the formats, as traces and settings write them.</summary>
public static class AdFormatNames
{
    /// <summary>"banner", "interstitial" or "rewarded".</summary>
    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown ad format."),
    };

    /// <summary>Reads a name written by <see cref="Of"/>; exact, case-sensitive.</summary>
    public static bool TryParse(string name, out AdFormat format)
    {
        switch (name)
        {
            case "banner": format = AdFormat.Banner; return true;
            case "interstitial": format = AdFormat.Interstitial; return true;
            case "rewarded": format = AdFormat.Rewarded; return true;
            default: format = default; return false;
        }
    }
}
