/*
 * Plays ad notifications into the bridge and checks what the graphs hear. AdsWorld sets up the
 * bridge on a ScriptedAdNetworkClient; a test requests an ad, takes it from the client and raises
 * notifications on it, mostly from another thread. Running a frame then delivers them, so the
 * order of request, raise and run matters throughout. The results are read from RaisedAdEvents,
 * from the thread ids in Received and from the state of the scripted ads.
 */
namespace Cannonade.Game.Tests.Ads;

/// <summary>
/// The bridge against a scripted network: whatever order, thread or moment a notification comes
/// in, the graphs hear it on the main thread, in the order it came, during the next frame, and
/// never after the bridge's object is gone.
/// </summary>
public sealed class AdsForGraphsNotificationTests
{
    /// <summary>
    /// Each row pairs a script for Notify with the events expected from it: a reward is heard as
    /// Finished, a close as Skipped, a failure as Failed. A reward after a close still counts, and
    /// a repeated failure is heard twice.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "reward, close", [AdsWorld.Finished, AdsWorld.Skipped] },
        { "close, reward", [AdsWorld.Skipped, AdsWorld.Finished] },
        { "fail, fail", [AdsWorld.Failed, AdsWorld.Failed] },
        { "fail, close", [AdsWorld.Failed, AdsWorld.Skipped] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Notifications_from_another_thread_reach_the_graphs_on_the_main_thread_in_the_order_sent(string order, string[] expected)
    {
        var network = new ScriptedAdNetworkClient();
        using var world = new AdsWorld(network);
        world.Bridge.RequestReviveRewarded();
        // Read after the request, because it is the request that makes the client create this ad.
        var ad = network.LastRewarded;

        ScriptedAd.OnAnotherThread(() =>
        {
            foreach (var notification in order.Split(", "))
            {
                Notify(ad, notification);
            }
        });

        // Raising alone must deliver nothing; the events wait for the next frame.
        Assert.Empty(world.RaisedAdEvents);
        world.RunFrames(1);
        Assert.Equal(expected, world.RaisedAdEvents);
        Assert.All(world.Received, received => Assert.Equal(world.MainThreadId, received.ThreadId));
    }

    [Fact]
    public void Notifications_from_several_threads_are_heard_one_by_one_each_once()
    {
        var network = new ScriptedAdNetworkClient();
        using var world = new AdsWorld(network);
        world.Bridge.RequestReviveRewarded();
        var ad = network.LastRewarded;

        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                ad.RaiseReward();
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        // All 8 × 50 = 400 rewards are raised before the frame runs, so that one frame has to
        // deliver every one. The events are identical, so the check below proves their number and
        // not their order.
        threads.ForEach(thread => thread.Join());
        world.RunFrames(1);

        Assert.Equal(Enumerable.Repeat(AdsWorld.Finished, 400), world.RaisedAdEvents);
        Assert.All(world.Received, received => Assert.Equal(world.MainThreadId, received.ThreadId));
    }

    [Theory]
    [InlineData("before the notification")]
    [InlineData("after the notification, before the frame")]
    public void A_notification_arriving_once_the_bridge_object_is_gone_is_dropped(string destroyed)
    {
        var network = new ScriptedAdNetworkClient();
        using var world = new AdsWorld(network);
        world.Bridge.RequestReviveRewarded();
        var ad = network.LastRewarded;
        var adsObject = world.AdsObject;

        // The first case removes the object before anything is raised. The second leaves a
        // notification already waiting when the object is destroyed, so the check has to happen at
        // delivery too.
        if (destroyed == "before the notification")
        {
            world.Scene.Destroy(adsObject);
            world.RunFrames(1);
            ScriptedAd.OnAnotherThread(ad.RaiseReward);
        }
        else
        {
            ScriptedAd.OnAnotherThread(ad.RaiseReward);
            world.Scene.Destroy(adsObject);
        }

        // Gives a notification that was wrongly kept the chance to show up.
        world.RunFrames(2);
        Assert.Empty(world.RaisedAdEvents);
    }

    [Fact]
    public void A_late_close_of_an_earlier_interstitial_releases_that_one_and_keeps_the_one_requested_since()
    {
        var network = new ScriptedAdNetworkClient();
        using var world = new AdsWorld(network);
        world.Bridge.RequestInterstitial();
        var first = network.LastInterstitial;
        // The test plays the finished load itself, so that the bridge has an ad ready to show.
        first.IsLoaded = true;
        world.Bridge.ShowInterstitial();
        // Requested while the first ad is shown but not yet closed, so the bridge has two
        // interstitials to tell apart when the close arrives.
        world.Bridge.RequestInterstitial();
        var second = network.LastInterstitial;

        ScriptedAd.OnAnotherThread(first.RaiseClosed);
        world.RunFrames(1);

        Assert.Equal((1, true), (first.Shows, first.IsDestroyed));
        Assert.False(second.IsDestroyed);
        // Showing the second ad proves that the bridge still holds it, beyond its not being
        // destroyed.
        second.IsLoaded = true;
        world.Bridge.ShowInterstitial();
        Assert.Equal(1, second.Shows);
    }

    [Fact]
    public void The_bridge_starts_the_network_and_loads_the_banner_once_when_its_scene_starts()
    {
        var network = new ScriptedAdNetworkClient();
        using var world = new AdsWorld(network);

        // The test requests no ad and runs no frame itself, so both the initialization and the
        // banner come from setting up the world.
        Assert.Equal(1, network.Initializations);
        var banner = Assert.Single(network.Ads);
        Assert.Equal((Cannonade.AdClient.AdFormat.Banner, 1), (banner.Format, banner.Loads));
    }

    private static void Notify(ScriptedAd ad, string notification)
    {
        switch (notification)
        {
            case "reward":
                ad.RaiseReward();
                break;
            case "close":
                ad.RaiseClosed();
                break;
            // Takes every other word as a failure, so a misspelt entry in Orders would play as
            // "fail" without an error.
            default:
                ad.RaiseFailedToShow();
                break;
        }
    }
}
