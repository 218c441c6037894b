/*
 * Pins down the form an ad unit id must have, through IsWellFormed and through the client's create
 * calls, which must agree with it. Good ids go through one create call; bad ones go through all
 * three, each of which must refuse the id before the client records any activity.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class AdUnitIdTests
{
    [Theory]
    [InlineData(AdUnitId.TestBanner)]
    [InlineData(AdUnitId.TestInterstitial)]
    [InlineData(AdUnitId.TestRewarded)]
    [InlineData("ca-app-pub-0000000000000000/0000000000")]
    public void Well_formed_ids_are_accepted(string id)
    {
        Assert.True(AdUnitId.IsWellFormed(id));
        using var run = new TestRun();
        // The banner and interstitial test ids make a rewarded ad here too, so an id is checked
        // for its form, not for the ad format it belongs to.
        Assert.Equal(id, run.Client.CreateRewardedAd(id).AdUnitId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ca-app-pub-3940256099942544")]
    [InlineData("ca-app-pub-394025609994254/5224354917")]
    [InlineData("ca-app-pub-39402560999425441/5224354917")]
    [InlineData("ca-app-pub-3940256099942544/522435491")]
    [InlineData("ca-app-pub-3940256099942544/52243549171")]
    [InlineData("ca-app-pub-3940256099942544~5224354917")]
    [InlineData("CA-APP-PUB-3940256099942544/5224354917")]
    [InlineData("ca-app-pub-39402560999425x4/5224354917")]
    [InlineData(" ca-app-pub-3940256099942544/5224354917")]
    [InlineData("ca-app-pub-3940256099942544/5224354917 ")]
    [InlineData("ca-app-pub-3940256099942544/522435491\u0663")]
    [InlineData("ca-app-pub-3940256099942544/52243549-1")]
    public void Malformed_ids_are_refused_with_a_message_naming_id_and_form(string id)
    {
        Assert.False(AdUnitId.IsWellFormed(id));
        using var run = new TestRun();
        foreach (Func<Ad> create in new Func<Ad>[]
        {
            () => run.Client.CreateBannerView(id, AdSize.Banner, AdPosition.Bottom),
            () => run.Client.CreateInterstitialAd(id),
            () => run.Client.CreateRewardedAd(id),
        })
        {
            // Assert.Throws wants exactly ArgumentException, so a derived type such as
            // ArgumentNullException fails here; that one is kept for null.
            var thrown = Assert.Throws<ArgumentException>("adUnitId", create);
            Assert.Contains($"\"{id}\"", thrown.Message, StringComparison.Ordinal);
            Assert.Contains("\"ca-app-pub-\" followed by 16 digits, \"/\" and 10 digits", thrown.Message, StringComparison.Ordinal);
        }
        // A successful create leaves a line in the activity, so an empty list shows that all three
        // refusals came first.
        Assert.Empty(run.Activity);
    }

    [Fact]
    public void A_null_id_is_refused()
    {
        Assert.False(AdUnitId.IsWellFormed(null));
        using var run = new TestRun();
        Assert.Throws<ArgumentNullException>("adUnitId", () => run.Client.CreateInterstitialAd(null!));
    }
}
