namespace Cannonade.Game.Ads;

/// <summary>
/// When an interstitial may show between levels: after at least <see cref="LevelsBetween"/> levels
/// completed since the last one, never within <see cref="QuietSeconds"/> of game time after any
/// full-screen ad, and never after a level in which a rewarded ad was shown. One per session, shared
/// by the pacing units, so it outlives scene loads. Main thread only.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>Completed levels needed since the last interstitial (or since the start).</summary>
    public const int LevelsBetween = 2;

    /// <summary>Game seconds after any full-screen ad in which no interstitial shows.</summary>
    public const double QuietSeconds = 90;

    private int levelsSinceInterstitial;
    private double? lastFullScreenAd;
    private bool rewardedThisLevel;

    /// <summary>A level attempt begins: a rewarded ad of an earlier attempt no longer counts against it.</summary>
    public void LevelStarted() => rewardedThisLevel = false;

    /// <summary>A level was won.</summary>
    public void LevelCompleted() => levelsSinceInterstitial++;

    /// <summary>A full-screen ad was shown at game time <paramref name="time"/> (seconds); a rewarded one also marks the level.</summary>
    public void FullScreenAdShown(double time, bool rewarded)
    {
        lastFullScreenAd = time;
        rewardedThisLevel |= rewarded;
    }

    /// <summary>Whether an interstitial may show now, at game time <paramref name="time"/>.</summary>
    public bool IsDue(double time) =>
        levelsSinceInterstitial >= LevelsBetween
        && !rewardedThisLevel
        && (lastFullScreenAd is not { } last || time - last >= QuietSeconds);

    /// <summary>An interstitial was shown at <paramref name="time"/>: the count of levels starts again.</summary>
    public void InterstitialShown(double time)
    {
        FullScreenAdShown(time, rewarded: false);
        levelsSinceInterstitial = 0;
    }
}
