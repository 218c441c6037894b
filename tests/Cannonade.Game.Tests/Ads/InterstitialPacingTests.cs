/*
 * Drives a fresh InterstitialPacing by hand in each test and asks IsDue at chosen times, in
 * seconds, with no scene or clock. An interstitial is due only when the level count, the quiet
 * time and the rewarded-ad bar all allow it. Each test satisfies the other rules so that the one
 * it names decides the answer.
 */
namespace Cannonade.Game.Tests.Ads;

using Cannonade.Game.Ads;

/// <summary>When an interstitial may show between levels: completed levels, the quiet time after any full-screen ad, a rewarded ad in the level.</summary>
public sealed class InterstitialPacingTests
{
    [Theory]
    [InlineData(0, 500, false)]
    [InlineData(1, 500, false)]
    [InlineData(2, 500, true)]
    [InlineData(3, 500, true)]
    public void Due_only_after_two_completed_levels(int completed, double time, bool due)
    {
        var pacing = new InterstitialPacing();
        for (var i = 0; i < completed; i++)
        {
            pacing.LevelCompleted();
        }

        Assert.Equal(due, pacing.IsDue(time));
    }

    /// <summary>
    /// The limit is inclusive: 189.9 is 89.9 seconds after the ad and too early, 190 is exactly 90.
    /// </summary>
    [Theory]
    [InlineData(100, 189.9, false)]
    [InlineData(100, 190, true)]
    public void Never_within_ninety_seconds_of_an_interstitial(double shownAt, double askedAt, bool due)
    {
        var pacing = TwoLevelsDone();
        pacing.InterstitialShown(shownAt);
        // Showing the interstitial reset the level count, so two more levels leave time as the
        // only bar.
        pacing.LevelCompleted();
        pacing.LevelCompleted();

        Assert.Equal(due, pacing.IsDue(askedAt));
    }

    [Fact]
    public void A_shown_interstitial_starts_the_count_of_levels_again()
    {
        var pacing = TwoLevelsDone();
        pacing.InterstitialShown(0);
        pacing.LevelCompleted();

        Assert.False(pacing.IsDue(1000));
    }

    [Theory]
    [InlineData(false, 50, false)]
    [InlineData(false, 200, true)]
    [InlineData(true, 200, false)]
    public void A_rewarded_ad_keeps_the_quiet_time_and_bars_the_level_it_was_watched_in(bool sameLevel, double askedAt, bool due)
    {
        var pacing = TwoLevelsDone();
        pacing.LevelStarted();
        pacing.FullScreenAdShown(10, rewarded: true);
        // A new level lifts the bar but not the quiet time: at 50 only 40 seconds have passed.
        if (!sameLevel)
        {
            pacing.LevelStarted();
        }

        Assert.Equal(due, pacing.IsDue(askedAt));
    }

    private static InterstitialPacing TwoLevelsDone()
    {
        var pacing = new InterstitialPacing();
        pacing.LevelCompleted();
        pacing.LevelCompleted();
        return pacing;
    }
}
