/*
 * Covers how the user's consent answer gates ad loads on the simulated client. While consent is
 * unknown a load is held; SetConsent releases the held loads, and their latency starts from that
 * moment. The tests move game time with Advance and compare the activity recorded after a noted
 * count, so the lines from creating and loading stay out of the comparison.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class ConsentTests
{
    [Fact]
    public void Loads_made_before_the_answer_wait_for_it_and_then_go_out_in_call_order()
    {
        using var run = new TestRun(consent: AdConsent.Unknown);
        var banner = run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom);
        var rewarded = run.Client.CreateRewardedAd(AdUnitId.TestRewarded);
        var interstitial = run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial);
        // Loaded in another order than created (banner, rewarded, interstitial), so the expected
        // list can only come from the order of the Load calls.
        rewarded.Load(new AdRequest());
        banner.Load(new AdRequest());
        interstitial.Load(new AdRequest());

        // Ten seconds is far beyond the latency, so only the missing answer can be holding the
        // loads back.
        run.Client.Advance(10f);
        Assert.False(rewarded.IsLoaded);
        Assert.False(banner.IsShowing);
        var beforeAnswer = run.Activity.Count;

        run.Client.SetConsent(AdConsent.Personalised);
        run.Client.Advance(0.4f);
        Assert.False(rewarded.IsLoaded); // latency counts from the answer, not from the call
        // 0.4 s and 0.1 s make 0.5 s since the answer, when all three loads fall due together.
        run.Client.Advance(0.1f);

        Assert.Equal(AdConsent.Personalised, run.Client.Consent);
        Assert.Equal(["consent", "loaded rewarded", "loaded banner", "loaded interstitial"], run.Since(beforeAnswer));
        Assert.True(interstitial.IsLoaded);
    }

    [Theory]
    [InlineData(AdConsent.Personalised)]
    [InlineData(AdConsent.NonPersonalised)]
    public void A_known_answer_sends_loads_at_once(AdConsent answer)
    {
        using var run = new TestRun(consent: answer);
        var ad = run.Loaded(client => client.CreateInterstitialAd(AdUnitId.TestInterstitial));
        Assert.True(ad.IsLoaded);
        Assert.Equal(answer, run.Client.Consent);
    }

    [Fact]
    public void A_held_load_of_an_ad_destroyed_before_the_answer_notifies_nothing()
    {
        using var run = new TestRun(consent: AdConsent.Unknown);
        var ad = run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial);
        ad.Load(new AdRequest());
        // Destroying the ad must drop its held load as well; otherwise the answer would release it
        // and a loaded line would follow "consent".
        ad.Destroy();
        var beforeAnswer = run.Activity.Count;

        run.Client.SetConsent(AdConsent.NonPersonalised);
        run.Client.Advance(1f);

        Assert.Equal(["consent"], run.Since(beforeAnswer));
    }

    /// <summary>
    /// The cast 7 is no named AdConsent value, so the check has to cover undefined numbers as well
    /// as Unknown.
    /// </summary>
    [Theory]
    [InlineData(AdConsent.Unknown)]
    [InlineData((AdConsent)7)]
    public void The_answer_cannot_be_unknown_or_undefined(AdConsent answer)
    {
        using var run = new TestRun(consent: AdConsent.Unknown);
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Client.SetConsent(answer));
        // The refused call must leave the consent as it was, so a valid answer can still follow.
        Assert.Equal(AdConsent.Unknown, run.Client.Consent);
    }
}
