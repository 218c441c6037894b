/*
 * Shows that the simulated client has no hidden source of variation: the same settings and the
 * same calls at the same frames give the same activity, line for line. Run plays one fixed script
 * against a fresh client and returns its activity stamped with frame numbers; the tests compare
 * two such lists, once with the default settings and once with failures switched on.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class DeterminismTests
{
    /// <summary>
    /// A headless-style run: 600 frames of 1/60 s; the host's calls at fixed frames, the way
    /// an input script and the graphs would make them. Returns "frame: what format" lines.
    /// </summary>
    private static List<string> Run(SimulatedNetworkSettings settings)
    {
        using var client = new AdNetworkClient(settings);
        var frame = 0;
        var lines = new List<string>();
        // The lambda captures the variable frame, not its value, so each line carries the frame
        // current when the activity is raised. That is why frame is declared outside the loop.
        client.Activity += (_, a) => lines.Add($"{frame}: {a.What} {a.FormatName} {a.AdUnitId}");
        InterstitialAd? interstitial = null;
        RewardedAd? rewarded = null;
        for (; frame < 600; frame++)
        {
            // The script's calls come before Advance in the same frame, so a notification due at
            // once gets that frame's number: closing at 200 gives "200: closed rewarded".
            switch (frame)
            {
                case 0:
                    client.Initialize(_ => { });
                    client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom).Load(new AdRequest());
                    rewarded = client.CreateRewardedAd(AdUnitId.TestRewarded);
                    rewarded.Load(new AdRequest());
                    break;
                case 60:
                    rewarded!.Show();
                    interstitial = client.CreateInterstitialAd(AdUnitId.TestInterstitial);
                    // Destroying from the closed handler puts a client call made during a
                    // notification into the record; it shows up as "400: destroy interstitial".
                    interstitial.Closed += (sender, _) => ((InterstitialAd)sender!).Destroy();
                    interstitial.Load(new AdRequest());
                    break;
                case 200:
                    // Presented is null when the show failed, as in the run with failures, so the
                    // null-conditional calls let one script serve both tests.
                    client.Presented?.Close();
                    rewarded = client.CreateRewardedAd(AdUnitId.TestRewarded);
                    rewarded.Load(new AdRequest());
                    break;
                case 300:
                    rewarded!.Show();
                    break;
                case 310:
                    client.Presented?.WatchToEnd();
                    break;
                case 320:
                    client.Presented?.Close();
                    // Shown only after the rewarded ad closes, since a show fails while another ad
                    // is presented.
                    interstitial!.Show();
                    break;
                case 400:
                    client.Presented?.Close();
                    break;
            }
            client.Advance(1f / 60f);
        }
        return lines;
    }

    [Fact]
    public void Two_identical_runs_give_identical_activity()
    {
        var first = Run(SimulatedNetworkSettings.Default);
        var second = Run(SimulatedNetworkSettings.Default);

        Assert.Equal(first, second);
        // These three lines prove that the script really got as far as closing, rewarding and
        // destroying; two empty lists would be equal as well.
        Assert.Contains(first, l => l.StartsWith("200: closed rewarded", StringComparison.Ordinal));
        Assert.Contains(first, l => l.StartsWith("310: userEarnedReward rewarded", StringComparison.Ordinal));
        Assert.Contains(first, l => l.StartsWith("400: destroy interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_identical_runs_with_failures_give_identical_activity()
    {
        var settings = SimulatedNetworkSettings.Default
            .WithFlag("--ad-fill-banner", "false")
            .WithFlag("--ad-show-failure-rewarded", "true")
            .WithFlag("--ad-latency-interstitial", "0.3");

        var first = Run(settings);

        Assert.Equal(first, Run(settings));
        // The script shows a rewarded ad at frames 60 and 300, and each failed show notifies
        // twice: 2 x 2 = 4.
        Assert.Equal(4, first.Count(l => l.Contains("failedToShow rewarded", StringComparison.Ordinal)));
        Assert.Contains(first, l => l.Contains("failedToLoad banner", StringComparison.Ordinal));
    }
}
