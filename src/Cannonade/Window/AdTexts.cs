namespace Cannonade.Window;

using System.Globalization;
using Cannonade.AdClient;

/// <summary>
/// The words drawn on the test ads. The countdown lines for whole seconds up to
/// <see cref="CachedSeconds"/> are made once, so drawing a countdown allocates nothing per frame.
/// </summary>
internal sealed class AdTexts
{
    /// <summary>Countdowns up to this many whole seconds reuse a cached line; longer ones (never the test ads') make one each frame.</summary>
    public const int CachedSeconds = 10;

    /// <summary>Shown once a rewarded ad's countdown has ended; a plain hyphen, as the window's built-in font has no dash.</summary>
    public const string RewardEarned = "Reward earned - close to continue";

    /// <summary>The banner's right-hand line.</summary>
    public const string BannerDescription = "Banner 320x50";

    private readonly string[] countdowns = new string[CachedSeconds + 1];

    /// <summary>Makes the cached countdown lines.</summary>
    public AdTexts()
    {
        for (var seconds = 0; seconds <= CachedSeconds; seconds++)
        {
            countdowns[seconds] = CountdownLine(seconds);
        }
    }

    /// <summary>
    /// The kind of ad the player's consent allows: "Personalised" or "Non-personalised"; while
    /// unanswered (no ad loads then) the banner's size line, <see cref="BannerDescription"/>.
    /// </summary>
    public static string Kind(AdConsent consent) => consent switch
    {
        AdConsent.Personalised => "Personalised",
        AdConsent.NonPersonalised => "Non-personalised",
        _ => BannerDescription,
    };

    /// <summary>A full-screen ad's line under its label: the format and the kind, for example "Interstitial - personalised".</summary>
    public static string FormatLine(AdFormat format, AdConsent consent) => (format, consent) switch
    {
        (AdFormat.Interstitial, AdConsent.Personalised) => "Interstitial - personalised",
        (AdFormat.Interstitial, AdConsent.NonPersonalised) => "Interstitial - non-personalised",
        (AdFormat.Rewarded, AdConsent.Personalised) => "Rewarded - personalised",
        (AdFormat.Rewarded, AdConsent.NonPersonalised) => "Rewarded - non-personalised",
        _ => FormatName(format),
    };

    /// <summary>"Interstitial", "Rewarded" or "Banner".</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.Banner => "Banner",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown ad format."),
    };

    /// <summary>
    /// The status line under a full-screen ad's format: empty without a countdown,
    /// <see cref="RewardEarned"/> once earned, otherwise "Reward in N s" with the seconds left
    /// rounded up (a negative or NaN time counts as 0).
    /// </summary>
    public string Status(bool hasCountdown, float secondsLeft, bool rewardEarned)
    {
        if (!hasCountdown)
        {
            return string.Empty;
        }

        if (rewardEarned)
        {
            return RewardEarned;
        }

        var whole = float.IsNaN(secondsLeft) || secondsLeft <= 0f ? 0 : (int)MathF.Min(MathF.Ceiling(secondsLeft), int.MaxValue);
        return whole <= CachedSeconds ? countdowns[whole] : CountdownLine(whole);
    }

    private static string CountdownLine(int seconds) => string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
}
