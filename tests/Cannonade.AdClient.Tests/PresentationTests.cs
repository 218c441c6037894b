/*
 * Follows a full-screen ad from Show to Close. Each test loads an ad through TestRun, shows it,
 * then works on the client's Presented object, which carries the countdown, the reward state and
 * the WatchToEnd and Close actions. The tests move time with Advance, which also delivers the
 * close notification, so they advance once more before checking it. Notifications are read from
 * handlers on the ad or from TestRun's activity lines.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class PresentationTests
{
    [Fact]
    public void A_shown_ad_is_presented_as_a_labelled_test_ad()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        Assert.Null(run.Client.Presented);

        ad.Show();

        var presented = Assert.IsType<PresentedAd>(run.Client.Presented);
        Assert.Same(ad, presented.Ad);
        Assert.Equal(AdFormat.Rewarded, presented.Format);
        Assert.True(presented.IsTestAd);
        Assert.Equal("Test ad", presented.Label);
        Assert.True(presented.HasCountdown);
        Assert.Equal(5f, presented.CountdownSeconds);
        Assert.False(presented.RewardEarned);
    }

    [Fact]
    public void Closed_early_a_rewarded_ad_gives_no_reward()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        ad.Show();
        // Taken after Show, so the lines for loading and showing stay out of the comparison below.
        var from = run.Activity.Count;
        run.Client.Advance(4.9f);
        // 5 - 4.9 leaves 0.1 s; the tolerance absorbs float rounding.
        Assert.Equal(0.1f, run.Client.Presented!.CountdownSeconds, 0.001f);

        run.Client.Presented.Close();
        Assert.Null(run.Client.Presented);
        // This second is longer than the 0.1 s that was left, so a countdown still running after
        // Close would add a reward line.
        run.Client.Advance(1f);

        Assert.Equal(["closed rewarded"], run.Since(from));
    }

    [Fact]
    public void Watched_to_the_end_a_rewarded_ad_gives_the_reward_then_the_close()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        var order = new List<string>();
        ad.UserEarnedReward += (sender, reward) =>
        {
            Assert.Same(ad, sender);
            order.Add($"reward {reward.Type} {reward.Amount}");
        };
        ad.Closed += (_, _) => order.Add("closed");
        ad.Show();

        run.Client.Presented!.WatchToEnd();
        // Reaching the end earns the reward but does not close the ad: it is still presented after
        // this frame.
        run.Client.Advance(TestRun.Frame);
        var presented = run.Client.Presented;
        Assert.NotNull(presented);
        Assert.True(presented.RewardEarned);
        Assert.Equal(0f, presented.CountdownSeconds);
        // Repeated on purpose: the exact two-entry list below holds only if neither the reward nor
        // the close is raised twice.
        presented.WatchToEnd();
        presented.Close();
        presented.Close();
        run.Client.Advance(TestRun.Frame);

        Assert.Equal(["reward Reward 10", "closed"], order);
    }

    [Fact]
    public void Watch_and_close_in_one_frame_give_reward_then_close()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        ad.Show();
        var from = run.Activity.Count;

        run.Client.Presented!.WatchToEnd();
        run.Client.Presented!.Close();
        run.Client.Advance(TestRun.Frame);

        Assert.Equal(["userEarnedReward rewarded", "closed rewarded"], run.Since(from));
    }

    [Fact]
    public void The_countdown_runs_with_advance_and_rewards_in_the_frame_it_ends()
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { LoadLatencySeconds = 0.5f }));
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        var other = run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial);
        ad.Show();
        run.Client.Advance(4.75f);
        // Due 0.5 s from now: after the countdown's end 0.25 s from now.
        other.Load(new AdRequest());
        var from = run.Activity.Count;

        run.Client.Advance(0.2f);
        Assert.Empty(run.Since(from));
        // One step passes both due times, with 0.05 s left on the countdown and 0.3 s on the load,
        // so the order of the lines follows the due times.
        run.Client.Advance(1f);

        Assert.Equal(["userEarnedReward rewarded", "loaded interstitial"], run.Since(from));
        Assert.True(run.Client.Presented!.RewardEarned);
    }

    [Fact]
    public void An_interstitial_has_no_countdown_and_closes()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateInterstitialAd(AdUnitId.TestInterstitial));
        var closed = new List<object?>();
        ad.Closed += (sender, _) => closed.Add(sender);
        ad.Show();
        var presented = run.Client.Presented!;
        Assert.False(presented.HasCountdown);
        Assert.Equal(0f, presented.CountdownSeconds);

        // Without a countdown there is nothing to finish: no reward follows and the ad stays up
        // until Close.
        presented.WatchToEnd();
        run.Client.Advance(10f);
        Assert.False(presented.RewardEarned);
        Assert.Same(presented, run.Client.Presented);
        presented.Close();
        Assert.Empty(closed);
        // A step of zero length is enough to deliver the waiting close.
        run.Client.Advance(0f);

        Assert.Same(ad, Assert.Single(closed));
    }
}
