/*
 * Drives the ad bridge against a simulated client and checks the banner made at start and the life
 * of interstitials from request to destruction. An interstitial is requested, given its latency to
 * load, shown, closed and then followed by one frame in which the bridge handles the close.
 * AdsWorld supplies the scene, the client and Activity, the ordered log of what the client was
 * asked and reported.
 */
namespace Cannonade.Game.Tests.Ads;

using Cannonade.AdClient;
using Cannonade.Game.Ads;

public sealed class AdsForGraphsPlacementTests
{
    [Fact]
    public void Start_hook_starts_the_client_and_one_bottom_banner_that_shows_after_its_latency()
    {
        using var world = new AdsWorld();

        // The banner is created and its load begun without waiting for "initialized", which turns
        // up only after time has run.
        Assert.Equal(["initialize", "createBanner banner", "load banner"], world.Activity);
        var banner = Assert.Single(world.Client.Banners);
        Assert.Equal(AdUnitIds.bannerAdUnitId, banner.AdUnitId);
        Assert.Equal(new AdSize(320, 50), banner.Size);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.False(banner.IsShowing);

        world.RunSeconds(world.Client.Settings.Banner.LoadLatencySeconds);

        Assert.True(banner.IsShowing);
        Assert.Contains("initialized", world.Activity);
        Assert.Same(banner, Assert.Single(world.Client.Banners));
        Assert.Empty(world.RaisedAdEvents);
    }

    [Fact]
    public void Interstitial_preloaded_while_another_shows_survives_its_close_and_shows_next()
    {
        using var world = new AdsWorld();
        var latency = world.Client.Settings.Interstitial.LoadLatencySeconds;
        world.Bridge.RequestInterstitial();
        world.RunSeconds(latency);
        world.Bridge.ShowInterstitial();
        var first = world.PresentedOrFail();

        // Requested while the first ad is still on screen: the request may not destroy that ad,
        // and closing that ad may not destroy this one.
        world.Bridge.RequestInterstitial();
        world.RunSeconds(latency);
        Assert.Equal(2, world.Activity.Count(what => what == "loaded interstitial"));
        first.Close();
        world.RunFrames(1);

        Assert.True(first.Ad.IsDestroyed);
        // Exactly one destroy, which the check above ties to the first ad.
        Assert.Single(world.Activity, what => what == "destroy interstitial");

        world.Bridge.ShowInterstitial();

        // Only a loaded ad that is not destroyed presents: this is the preloaded one.
        var second = world.PresentedOrFail();
        Assert.NotSame(first.Ad, second.Ad);
        Assert.False(second.Ad.IsDestroyed);
        Assert.DoesNotContain("failedToShow interstitial", world.Activity);
        Assert.Empty(world.RaisedAdEvents);
    }

    [Fact]
    public void Closed_interstitial_is_destroyed_and_nothing_shows_until_a_new_request_loads()
    {
        using var world = new AdsWorld();
        var latency = world.Client.Settings.Interstitial.LoadLatencySeconds;
        world.Bridge.RequestInterstitial();
        world.RunSeconds(latency);
        world.Bridge.ShowInterstitial();
        var first = world.PresentedOrFail();
        first.Close();
        world.RunFrames(1);

        Assert.True(first.Ad.IsDestroyed);
        // The closed ad was the only one, so this show has nothing to present.
        world.Bridge.ShowInterstitial();
        Assert.Null(world.Client.Presented);

        world.Bridge.RequestInterstitial();
        // The request is still loading, so this show presents nothing either, and it is not kept
        // for when the load completes.
        world.Bridge.ShowInterstitial();
        Assert.Null(world.Client.Presented);
        world.RunSeconds(latency);
        world.Bridge.ShowInterstitial();

        Assert.NotSame(first.Ad, world.PresentedOrFail().Ad);
        Assert.Single(world.Activity, what => what == "destroy interstitial");
        // Four calls to the bridge but two shows in the log: the two with nothing loaded never
        // reached the client.
        Assert.Equal(2, world.Activity.Count(what => what == "show interstitial"));
        Assert.Empty(world.RaisedAdEvents);
    }
}
