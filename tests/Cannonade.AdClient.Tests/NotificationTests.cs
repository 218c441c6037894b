/*
 * Specifies when, where and in what order the simulated client notifies its host. Calls such as
 * Load, Show and Close only produce notifications; Advance moves game time on, runs the handlers
 * of those now due on a worker thread and has finished with them when it returns. The tests rely
 * on that: they change plain locals and lists in handlers and read them right after Advance,
 * without locks. Failed shows, destroyed ads, throwing handlers and disposal are covered by the
 * same pattern.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class NotificationTests
{
    [Fact]
    public void Notifications_arrive_on_one_worker_thread_not_the_callers()
    {
        using var run = new TestRun();
        var threads = new List<(string What, int Thread, string? Name)>();
        void Note(string what) => threads.Add((what, Environment.CurrentManagedThreadId, Thread.CurrentThread.Name));

        run.Client.Initialize(_ => Note("initialized"));
        var banner = run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += (_, _) => Note("banner loaded");
        var rewarded = run.Client.CreateRewardedAd(AdUnitId.TestRewarded);
        rewarded.Loaded += (_, _) => Note("rewarded loaded");
        rewarded.UserEarnedReward += (_, _) => Note("reward");
        rewarded.Closed += (_, _) => Note("closed");
        banner.Load(new AdRequest());
        rewarded.Load(new AdRequest());
        // Delivers the first three notifications. The reward and the close are produced only
        // below, and need the Advance after them.
        run.Client.Advance(1f);
        rewarded.Show();
        run.Client.Presented!.WatchToEnd();
        run.Client.Presented!.Close();
        run.Client.Advance(TestRun.Frame);

        Assert.Equal(["initialized", "banner loaded", "rewarded loaded", "reward", "closed"], threads.Select(t => t.What));
        Assert.DoesNotContain(threads, t => t.Thread == Environment.CurrentManagedThreadId);
        // One distinct id over all five notes means that two Advance calls, and ads of different
        // formats, share the same worker thread.
        Assert.Single(threads.Select(t => t.Thread).Distinct());
        Assert.Equal("Ad client notifications", threads[0].Name);
    }

    [Fact]
    public void Notifications_come_in_due_order_then_in_the_order_produced()
    {
        // Rewarded and interstitial fall due together at 0.25 s, so only the order of their loads
        // can separate them; the banner is loaded first but due last, at 0.75 s.
        var settings = SimulatedNetworkSettings.Default
            .WithFlag("--ad-latency-banner", "0.75")
            .WithFlag("--ad-latency-interstitial", "0.25")
            .WithFlag("--ad-latency-rewarded", "0.25");
        using var run = new TestRun(settings);
        run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom).Load(new AdRequest());
        run.Client.CreateRewardedAd(AdUnitId.TestRewarded).Load(new AdRequest());
        run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial).Load(new AdRequest());
        // Called last yet expected first: its notification must be due before 0.25 s, as a tie
        // would put it behind the loads.
        run.Client.Initialize(_ => { });
        var calls = run.Activity.Count;

        run.Client.Advance(1f);

        Assert.Equal(["initialized", "loaded rewarded", "loaded interstitial", "loaded banner"], run.Since(calls));
    }

    [Fact]
    public void Initialize_calls_its_handler_exactly_once_with_a_ready_status()
    {
        using var run = new TestRun();
        var statuses = new List<InitializationStatus>();
        run.Client.Initialize(statuses.Add);
        // The handler must not run inside Initialize itself, only from an Advance.
        Assert.Empty(statuses);
        for (var i = 0; i < 10; i++)
        {
            run.Client.Advance(TestRun.Frame);
        }
        // Assert.Single over ten frames catches both a missing call and a repeated one.
        Assert.True(Assert.Single(statuses).IsReady);
    }

    /// <summary>
    /// The steps 0.25, 0.125 and 0.125 add up to exactly 0.5 in binary, so the last one lands on
    /// the due time itself and shows that a notification is due at that time, not just after it.
    /// </summary>
    [Fact]
    public void Latency_counts_game_time_only()
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { LoadLatencySeconds = 0.5f }));
        var ad = run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial);
        var loaded = 0;
        ad.Loaded += (_, _) => loaded++;
        ad.Load(new AdRequest());

        // However many calls, no game time means no notification.
        for (var i = 0; i < 100; i++)
        {
            run.Client.Advance(0f);
        }
        Assert.Equal(0, loaded);
        run.Client.Advance(0.25f);
        Assert.Equal(0, loaded);
        run.Client.Advance(0.125f);
        Assert.Equal(0, loaded);
        run.Client.Advance(0.125f);
        Assert.Equal(1, loaded);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_headless_frame_takes_exactly_the_notifications_due_in_it()
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { LoadLatencySeconds = 0.1f }));
        var ad = run.Client.CreateRewardedAd(AdUnitId.TestRewarded);
        // A load that never comes leaves -1, which lies outside the accepted range.
        var frameOfLoad = -1;
        var frame = 0;
        // Reads the loop's frame while Advance is still waiting for the handler, so it is the
        // frame that delivered the load.
        ad.Loaded += (_, _) => frameOfLoad = frame;
        ad.Load(new AdRequest());
        for (; frame < 10; frame++)
        {
            run.Client.Advance(TestRun.Frame);
        }
        // 0.1 s is six frames of 1/60 s: frames 0 to 5 take it up to 0.1 s (within float rounding).
        Assert.InRange(frameOfLoad, 5, 6);
    }

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void No_fill_reports_failed_to_load_after_the_latency(AdFormat format)
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { Fill = false, LoadLatencySeconds = 0.5f }));
        // Banners are made apart because run.Create returns full-screen ads.
        Ad ad = format == AdFormat.Banner
            ? run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom)
            : run.Create(format);
        var errors = new List<(object? Sender, AdError Error)>();
        ad.FailedToLoad += (sender, error) => errors.Add((sender, error));
        ad.Loaded += (_, _) => Assert.Fail("No fill must not load.");
        ad.Load(new AdRequest());
        run.Client.Advance(0.4f);
        Assert.Empty(errors);
        run.Client.Advance(0.1f);

        var (sender, error) = Assert.Single(errors);
        Assert.Same(ad, sender);
        Assert.Equal(AdErrorCode.NoFill, error.Code);
        Assert.Equal($"failedToLoad {AdFormatNames.Of(format)}", run.Activity[^1]);
        // Holds for the full-screen formats by type alone; for a banner it checks that a failed
        // load does not put it on screen.
        Assert.False(ad is BannerView banner && banner.IsShowing);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_show_failure_sends_failed_to_show_twice_and_presents_nothing(AdFormat format)
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { ShowFailure = true }));
        var ad = run.Loaded(_ => run.Create(format));
        var errors = new List<AdError>();
        ad.FailedToShow += (sender, error) =>
        {
            // An assert that fails in a handler still fails the test, because Advance rethrows
            // what handlers throw.
            Assert.Same(ad, sender);
            errors.Add(error);
        };
        ad.Closed += (_, _) => Assert.Fail("Nothing was presented, so nothing closes.");

        ad.Show();
        Assert.Null(run.Client.Presented);
        // The failed show has used up the load, so the ad must be loaded again before another try.
        Assert.False(ad.IsLoaded);
        Assert.Empty(errors);
        var before = run.Activity.Count;
        run.Client.Advance(TestRun.Frame);

        Assert.Equal([AdErrorCode.ShowFailure, AdErrorCode.ShowFailure], errors.Select(e => e.Code));
        var name = AdFormatNames.Of(format);
        // The activity has to repeat the line too, so hosts and logs both see the doubled
        // notification.
        Assert.Equal([$"failedToShow {name}", $"failedToShow {name}"], run.Since(before));
    }

    [Fact]
    public void A_second_show_after_one_load_presents_nothing()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        var failures = new List<AdErrorCode>();
        ad.FailedToShow += (_, e) => failures.Add(e.Code);

        ad.Show();
        var first = run.Client.Presented;
        Assert.NotNull(first);
        // The first show spent the load, so this one fails as NotReady, although an ad is on
        // screen and AnotherAdShowing might be expected.
        ad.Show();
        Assert.Same(first, run.Client.Presented);
        first.Close();
        ad.Show();
        Assert.Null(run.Client.Presented);
        run.Client.Advance(TestRun.Frame);

        // Two failed shows, one during the presentation and one after the close, at two
        // notifications each make four.
        Assert.Equal([AdErrorCode.NotReady, AdErrorCode.NotReady, AdErrorCode.NotReady, AdErrorCode.NotReady], failures);
    }

    [Fact]
    public void Show_while_another_ad_is_presented_fails()
    {
        using var run = new TestRun();
        var interstitial = run.Loaded(c => c.CreateInterstitialAd(AdUnitId.TestInterstitial));
        // Both ads are loaded before either is shown, so the failure below can only come from the
        // interstitial being on screen.
        var rewarded = run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded));
        var failures = new List<AdErrorCode>();
        rewarded.FailedToShow += (_, e) => failures.Add(e.Code);

        interstitial.Show();
        rewarded.Show();
        run.Client.Advance(TestRun.Frame);

        Assert.Same(interstitial, run.Client.Presented?.Ad);
        // Being refused because of another ad also uses up the load.
        Assert.False(rewarded.IsLoaded);
        Assert.Equal([AdErrorCode.AnotherAdShowing, AdErrorCode.AnotherAdShowing], failures);
    }

    [Fact]
    public void Destroy_keeps_the_loaded_state_and_silences_the_ad()
    {
        using var run = new TestRun();
        var ad = run.Loaded(c => c.CreateInterstitialAd(AdUnitId.TestInterstitial));
        // Attached after the ad has loaded, so the first, legitimate Loaded does not trip them.
        ad.FailedToShow += (_, _) => Assert.Fail("A destroyed ad sends nothing.");
        ad.Loaded += (_, _) => Assert.Fail("A destroyed ad sends nothing.");

        ad.Destroy();
        Assert.True(ad.IsDestroyed);
        Assert.True(ad.IsLoaded);
        // A second Destroy is harmless and leaves no line; the list at the end has just one.
        ad.Destroy();
        ad.Load(new AdRequest());
        ad.Show();
        run.Client.Advance(1f);

        // Destroy kept the loaded state, but Show clears it even on a destroyed ad.
        Assert.False(ad.IsLoaded);
        Assert.Null(run.Client.Presented);
        // The late load and show are recorded as calls, but neither gives a notification line.
        Assert.Equal(["createInterstitial interstitial", "load interstitial", "loaded interstitial", "destroy interstitial", "load interstitial", "show interstitial"], run.Activity);
    }

    [Fact]
    public void A_handler_can_call_the_client_and_the_sender_is_the_notifying_ad()
    {
        // The ad bridge's case: an interstitial preloaded while another shows survives the
        // close of the first, because the closed handler destroys the sender.
        using var run = new TestRun();
        var first = run.Loaded(c => c.CreateInterstitialAd(AdUnitId.TestInterstitial));
        first.Show();
        var second = run.Loaded(c => c.CreateInterstitialAd(AdUnitId.TestInterstitial));
        // Destroys the sender, not whichever ad is newest; a handler that took the newest one
        // would destroy the preloaded second ad.
        first.Closed += (sender, _) => ((InterstitialAd)sender!).Destroy();

        run.Client.Presented!.Close();
        run.Client.Advance(TestRun.Frame);

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.True(second.IsLoaded);
        // Works only if the close freed the screen and the second ad's load was left unspent.
        second.Show();
        Assert.Same(second, run.Client.Presented?.Ad);
    }

    /// <summary>
    /// With no latency the reload made in the handler is due at once, yet it must wait; otherwise a
    /// handler that always reloads would keep one Advance from ending.
    /// </summary>
    [Fact]
    public void A_notification_produced_by_a_handler_waits_for_the_next_advance()
    {
        using var run = new TestRun(TestRun.AllFormats(s => s with { LoadLatencySeconds = 0f }));
        var ad = run.Client.CreateRewardedAd(AdUnitId.TestRewarded);
        var loads = 0;
        ad.Loaded += (sender, _) =>
        {
            // Reloads once only, so the expected count stops at two.
            if (++loads == 1)
            {
                ((RewardedAd)sender!).Load(new AdRequest());
            }
        };
        ad.Load(new AdRequest());
        run.Client.Advance(0f);
        Assert.Equal(1, loads);
        run.Client.Advance(0f);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_others_and_advance_rethrows()
    {
        using var run = new TestRun();
        var ad = run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial);
        var banner = run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom);
        ad.Loaded += (_, _) => throw new InvalidOperationException("handler failed");
        ad.Load(new AdRequest());
        banner.Load(new AdRequest());

        // The handler throws on the worker thread, but the exception reaches the caller of Advance
        // with its own type and message, after the banner's notification has been handled too.
        var thrown = Assert.Throws<InvalidOperationException>(() => run.Client.Advance(1f));

        Assert.Equal("handler failed", thrown.Message);
        Assert.True(banner.IsShowing);
    }

    [Fact]
    public void Advance_from_a_handler_is_refused()
    {
        using var run = new TestRun();
        // The inner Advance throws within the handler, and the outer one passes that exception on
        // to the assert.
        run.Client.Initialize(_ => run.Client.Advance(1f));
        Assert.Throws<InvalidOperationException>(() => run.Client.Advance(0f));
    }

    [Fact]
    public void A_frame_with_nothing_due_allocates_nothing()
    {
        using var run = new TestRun();
        run.Loaded(c => c.CreateRewardedAd(AdUnitId.TestRewarded)).Show();
        // Handles whatever the show produced before measuring starts, so the loop sees only idle
        // frames.
        run.Client.Advance(TestRun.Frame);

        // Counts the calling thread's allocations only; what the worker thread allocates is not
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            run.Client.Advance(TestRun.Frame);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_until_destroyed()
    {
        using var run = new TestRun();
        var banner = run.Client.CreateBannerView(AdUnitId.TestBanner, AdSize.Banner, AdPosition.Bottom);
        Assert.Equal(new AdSize(320, 50), banner.Size);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.True(banner.IsTestAd);
        // A banner is listed from its creation, before it is loaded or showing.
        Assert.Same(banner, Assert.Single(run.Client.Banners));
        Assert.False(banner.IsShowing);

        banner.Load(new AdRequest());
        Assert.False(banner.IsShowing);
        run.Client.Advance(1f);
        Assert.True(banner.IsShowing);

        banner.Destroy();
        Assert.False(banner.IsShowing);
        Assert.Empty(run.Client.Banners);
    }

    [Fact]
    public void A_disposed_client_refuses_calls()
    {
        // Has no using, because the test disposes the run itself, twice, to show that a repeated
        // Dispose does no harm.
        var run = new TestRun();
        var ad = run.Client.CreateRewardedAd(AdUnitId.TestRewarded);
        run.Dispose();
        run.Dispose();
        Assert.Throws<ObjectDisposedException>(() => run.Client.Advance(0f));
        // The ad was made while the client was alive, but its calls depend on that client and are
        // refused with it.
        Assert.Throws<ObjectDisposedException>(() => ad.Load(new AdRequest()));
        Assert.Throws<ObjectDisposedException>(() => run.Client.CreateInterstitialAd(AdUnitId.TestInterstitial));
    }

    /// <summary>
    /// NaN needs its own row because every comparison with it is false, so a plain test for seconds
    /// below zero would let it through. Zero is allowed, as other tests use it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Advance_refuses_bad_seconds(float seconds)
    {
        using var run = new TestRun();
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Client.Advance(seconds));
    }
}
