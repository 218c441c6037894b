/*
 * Checks which graph events the bridge raises for each way a rewarded ad can end, with their
 * order, argument and thread. Outcomes pairs client settings and a play with the events expected,
 * and one theory runs them all. The client notifies on a thread of its own and the bridge raises
 * events when the main thread runs a frame, so a play has to run frames after its last action.
 * AdsWorld records raised events apart from what listeners received.
 */
namespace Cannonade.Game.Tests.Ads;

using Cannonade.AdClient;
using Cannonade.Game.Ads;

public sealed class AdsForGraphsRewardedTests
{
    private const string TestRewardedId = AdUnitId.TestRewarded;

    /// <summary>
    /// Scenarios vary this with "with" expressions, which make copies, so the shared instance stays
    /// as it is.
    /// </summary>
    private static readonly SimulatedNetworkSettings Normal = new();

    public static TheoryData<RewardedScenario> Outcomes => new()
    {
        new RewardedScenario("watched to the end, then closed", Normal, world =>
        {
            var shown = world.RequestLoadAndShowRewarded();
            shown.WatchToEnd();
            // Closing raises Skipped even after the reward was earned, so a full watch gives
            // Finished and then Skipped.
            shown.Close();
            world.RunFrames(1);
        }, [AdsWorld.Finished, AdsWorld.Skipped]),
        new RewardedScenario("countdown runs out by itself, then closed", Normal, world =>
        {
            var shown = world.RequestLoadAndShowRewarded();
            // Nothing calls WatchToEnd here; the passing of time alone must earn the reward.
            world.RunSeconds(PresentedAd.RewardedCountdownSeconds);
            shown.Close();
            world.RunFrames(1);
        }, [AdsWorld.Finished, AdsWorld.Skipped]),
        new RewardedScenario("closed early", Normal, world =>
        {
            var shown = world.RequestLoadAndShowRewarded();
            // Shorter than the countdown, so no reward is earned and only the close is reported.
            world.RunSeconds(1);
            shown.Close();
            world.RunFrames(1);
        }, [AdsWorld.Skipped]),
        new RewardedScenario("show fails: the client reports it twice", Normal with { Rewarded = new() { ShowFailure = true } }, world =>
        {
            // Spelled out step by step, because a show that fails leaves no presented ad to work
            // with. The bridge passes on both failure reports, hence two Failed events.
            world.Bridge.RequestReviveRewarded();
            world.RunSeconds(Normal.Rewarded.LoadLatencySeconds);
            world.Bridge.ShowReviveRewarded();
            world.RunFrames(2);
        }, [AdsWorld.Failed, AdsWorld.Failed]),
        new RewardedScenario("driven through graph Invoke units", Normal, world =>
        {
            // Calls the bridge by method name, as a graph does, and must give the same events as
            // the direct calls.
            world.CallThroughGraph(nameof(AdsForGraphs.RequestReviveRewarded));
            world.RunSeconds(Normal.Rewarded.LoadLatencySeconds);
            world.CallThroughGraph(nameof(AdsForGraphs.ShowReviveRewarded));
            var shown = world.PresentedOrFail();
            shown.WatchToEnd();
            shown.Close();
            world.RunFrames(1);
        }, [AdsWorld.Finished, AdsWorld.Skipped]),
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Rewarded_outcome_raises_its_events_in_order_with_the_fixed_argument_on_the_main_thread(RewardedScenario scenario)
    {
        using var world = new AdsWorld(scenario.Settings);

        scenario.Play(world);

        Assert.Equal(scenario.Expected, world.RaisedAdEvents);
        // Calls made through a graph are recorded among the raises too, under a prefix. They are
        // left out because they are not ad events.
        Assert.All(world.Observer.Raised.Where(raise => !raise.Name.StartsWith(AdsWorld.CallPrefix, StringComparison.Ordinal)), raise =>
        {
            Assert.Equal("ads", raise.Target);
            Assert.Equal([TestRewardedId], raise.Arguments);
        });
        // Raising is not enough: the listeners must have received the same events in the same
        // order.
        Assert.Equal(scenario.Expected, world.ReceivedListeners);
        Assert.All(world.Received, received =>
        {
            Assert.Equal(TestRewardedId, received.Argument);
            Assert.Equal(world.MainThreadId, received.ThreadId);
        });
        Assert.Equal(TestRewardedId, AdsForGraphs.EventArgument);
    }

    [Fact]
    public void Listeners_run_on_the_main_thread_not_on_the_thread_the_client_notifies_on()
    {
        using var world = new AdsWorld();
        var shown = world.RequestLoadAndShowRewarded();
        shown.WatchToEnd();
        shown.Close();
        world.RunFrames(1);

        // The next check would pass on an empty list, so this one makes sure that the client did
        // notify.
        Assert.NotEmpty(world.NotifyingThreadIds);
        Assert.DoesNotContain(world.MainThreadId, world.NotifyingThreadIds);
        // Finished and Skipped. The count also keeps the check below from passing with nothing
        // received.
        Assert.Equal(2, world.Received.Count);
        Assert.All(world.Received, received => Assert.Equal(world.MainThreadId, received.ThreadId));
    }

    /// <summary>
    /// Each text is both the case name and the key of the switch below. It must match a case label
    /// exactly, since the switch has no default and an unknown text would do nothing.
    /// </summary>
    public static TheoryData<string> ShowsThatPresentNothing => new()
    {
        "revive shown before any request",
        "interstitial shown before any request",
        "revive shown before its load completes",
        "revive shown after a failed load",
    };

    [Theory]
    [MemberData(nameof(ShowsThatPresentNothing))]
    public void A_show_with_nothing_loaded_calls_no_show_and_raises_no_event(string scenario)
    {
        var settings = scenario.EndsWith("failed load", StringComparison.Ordinal) ? Normal with { Rewarded = new() { Fill = false } } : Normal;
        using var world = new AdsWorld(settings);
        switch (scenario)
        {
            case "revive shown before any request":
                world.Bridge.ShowReviveRewarded();
                break;
            case "interstitial shown before any request":
                world.Bridge.ShowInterstitial();
                break;
            case "revive shown before its load completes":
                world.Bridge.RequestReviveRewarded();
                // One frame is less than the load latency, so the request is still pending when
                // the show comes.
                world.RunFrames(1);
                world.Bridge.ShowReviveRewarded();
                break;
            case "revive shown after a failed load":
                world.Bridge.RequestReviveRewarded();
                world.RunSeconds(settings.Rewarded.LoadLatencySeconds);
                // Makes sure that the load has already failed, so that this case differs from the
                // one still loading.
                Assert.Contains("failedToLoad rewarded", world.Activity);
                world.Bridge.ShowReviveRewarded();
                break;
        }

        // Longer than a whole countdown, so an ad presented by mistake would have time to earn its
        // reward and raise an event.
        world.RunSeconds(PresentedAd.RewardedCountdownSeconds + 1);

        Assert.Null(world.Client.Presented);
        // A show of an unloaded ad would fail twice and reach the graphs as two failure events.
        Assert.DoesNotContain(world.Activity, what => what.StartsWith("show", StringComparison.Ordinal));
        Assert.Empty(world.RaisedAdEvents);
    }

    [Fact]
    public void Second_show_after_one_load_does_nothing()
    {
        using var world = new AdsWorld();
        var first = world.RequestLoadAndShowRewarded();

        // The first show used up the loaded ad, so this one must not reach the client.
        world.Bridge.ShowReviveRewarded();
        world.RunFrames(1);
        first.Close();
        world.RunFrames(1);

        Assert.Single(world.Activity, what => what == "show rewarded");
        // Only the close of the first ad is reported; a second show that failed would have added
        // Failed events.
        Assert.Equal([AdsWorld.Skipped], world.RaisedAdEvents);
    }

    [Fact]
    public void Replaced_rewarded_ad_still_raises_its_events_and_the_new_one_shows()
    {
        using var world = new AdsWorld();
        var old = world.RequestLoadAndShowRewarded();

        // The bridge takes a new ad while the old one is on screen. The old one must stay
        // subscribed, because its reward and close are still to come.
        world.Bridge.RequestReviveRewarded();
        world.RunSeconds(Normal.Rewarded.LoadLatencySeconds);
        old.WatchToEnd();
        old.Close();
        world.RunFrames(1);

        Assert.Equal([AdsWorld.Finished, AdsWorld.Skipped], world.RaisedAdEvents);

        world.Bridge.ShowReviveRewarded();
        var replacement = world.PresentedOrFail();
        Assert.NotSame(old.Ad, replacement.Ad);
        replacement.Close();
        world.RunFrames(1);

        // The replacement is closed early and adds a single Skipped to the two events of the old
        // ad.
        Assert.Equal([AdsWorld.Finished, AdsWorld.Skipped, AdsWorld.Skipped], world.RaisedAdEvents);
    }

    [Fact]
    public void Failed_load_raises_nothing()
    {
        using var world = new AdsWorld(Normal with { Rewarded = new() { Fill = false } });

        world.Bridge.RequestReviveRewarded();
        world.RunSeconds(2);

        // Also shows that two seconds were enough for the load to end, so the silence below is not
        // just a pending request.
        Assert.Contains("failedToLoad rewarded", world.Activity);
        Assert.Empty(world.RaisedAdEvents);
        Assert.Empty(world.Received);
    }

    /// <summary>
    /// Each row pairs a field of the bridge with the play that raises its event.
    /// </summary>
    [Theory]
    [InlineData("finishMessage", "Revive Granted", "watch")]
    [InlineData("finishMessageSkip", "Revive Declined", "close")]
    [InlineData("finishMessageFail", "Revive Unavailable", "fail")]
    public void Event_renamed_in_the_scene_raises_the_scenes_name(string field, string sceneName, string play)
    {
        var settings = play == "fail" ? Normal with { Rewarded = new() { ShowFailure = true } } : Normal;
        // The first row gives {"finishMessage": "Revive Granted"}. Listeners exist for the new
        // name and for all the default names, so a default raised by mistake would be heard.
        using var world = new AdsWorld(settings, $$"""{"{{field}}": "{{sceneName}}"}""", sceneName, AdsWorld.Finished, AdsWorld.Failed, AdsWorld.Skipped);
        world.Bridge.RequestReviveRewarded();
        world.RunSeconds(Normal.Rewarded.LoadLatencySeconds);
        world.Bridge.ShowReviveRewarded();
        if (play == "watch")
        {
            world.PresentedOrFail().WatchToEnd();
        }

        // Nothing is presented in the "fail" play, hence the null check.
        world.Client.Presented?.Close();
        world.RunFrames(2);

        // Only the default that was replaced must be absent. The "watch" play, for one, still
        // raises Skipped under its default name when the ad closes.
        var defaultName = field switch
        {
            "finishMessage" => AdsWorld.Finished,
            "finishMessageSkip" => AdsWorld.Skipped,
            _ => AdsWorld.Failed,
        };
        Assert.Contains(sceneName, world.RaisedAdEvents);
        Assert.DoesNotContain(defaultName, world.RaisedAdEvents);
        Assert.Contains(sceneName, world.ReceivedListeners);
        Assert.DoesNotContain(defaultName, world.ReceivedListeners);
    }

    [Theory]
    [InlineData("on rewarded ad finished")]
    [InlineData("ON REWARDED AD FINISHED")]
    [InlineData("  On Rewarded Ad Finished\t")]
    [InlineData(" on Rewarded ad FINISHED ")]
    public void Listener_differing_in_case_or_surrounding_blanks_receives_the_event(string listener)
    {
        // The empty JSON object overrides no field, so the event keeps its default name and only
        // the listener's spelling varies.
        using var world = new AdsWorld(null, "{}", listener);
        var shown = world.RequestLoadAndShowRewarded();
        shown.WatchToEnd();
        world.RunFrames(1);

        // The ad is not closed here, so Finished is the only event raised.
        var received = Assert.Single(world.Received);
        // The listener is reported as it was written, with its own case and blanks; only the
        // matching ignores them.
        Assert.Equal(listener, received.Listener);
        Assert.Equal(TestRewardedId, received.Argument);
    }

    [Fact]
    public void Notification_arriving_after_the_bridge_object_is_destroyed_is_dropped()
    {
        using var world = new AdsWorld();
        var shown = world.RequestLoadAndShowRewarded();
        shown.WatchToEnd();
        shown.Close();
        // Destroyed before any frame has run since the close, so the client's notifications are
        // still to come.
        world.Scene.Destroy(world.AdsObject);

        world.RunFrames(3);

        // The client did report the close, so the empty lists below mean that the event was
        // dropped, not that it never happened.
        Assert.Contains("closed rewarded", world.Activity);
        Assert.Empty(world.RaisedAdEvents);
        Assert.Empty(world.Received);
    }

    [Fact]
    public void Notification_delivered_before_the_object_is_destroyed_but_handled_after_is_dropped()
    {
        using var world = new AdsWorld();
        var shown = world.RequestLoadAndShowRewarded();
        shown.Close();
        // Delivered on the client's thread now; the main thread handles it at the next frame's queue step.
        world.Client.Advance(0);
        Assert.Contains("closed rewarded", world.Activity);
        // The notification is waiting in the queue at this point. Destroying the object now tests
        // the check made when it is handled, not the one made when it arrives.
        Assert.Empty(world.RaisedAdEvents);
        world.Scene.Destroy(world.AdsObject);

        world.RunFrames(2);

        Assert.Empty(world.RaisedAdEvents);
        Assert.Empty(world.Received);
    }
}
