/*
 * Checks the life of an analytics session: when it opens and closes, which identity its records
 * carry, and what becomes of the install id when analytics is switched off or the id is renewed.
 * Most tests drive the service of a fresh SessionWorld, move its manual clock by hand, and then
 * read the sink's records, the stored install id or the names reported to observers. Ids come in a
 * countable order, so a test can tell which was made first. The last two tests build the service
 * directly, to leave out the run or the Initialize call.
 */
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics.Tests.Sessions;

public sealed class SessionTests
{
    [Fact]
    public void A_session_opens_with_session_start_and_closes_with_session_end_holding_its_wall_clock_length()
    {
        var world = new SessionWorld();

        world.Service.BeginSession();
        world.Clock.Advance(TimeSpan.FromSeconds(30));
        world.Service.CustomEvent("level_start", new Dictionary<string, object?> { ["level"] = 1 });
        world.Clock.Advance(TimeSpan.FromSeconds(60.25));
        world.Service.EndSession();
        // A second end must be harmless: the list of names below has a single session_end.
        world.Service.EndSession();

        Assert.Equal(["session_start", "level_start", "session_end"], world.Names);
        Assert.Null(world.Sink.Records[0].Parameters);
        // The length is wall-clock time from start to end, 30 + 60.25 = 90.25 seconds, whatever
        // events fall between.
        Assert.Equal(90.25, SessionWorld.Length(world.Sink.Records[^1]));
        Assert.Equal([1L, 2L, 3L], world.Sink.Records.Select(record => record.SequenceNumber));
    }

    [Fact]
    public void Every_record_of_a_session_carries_its_time_and_the_same_identity()
    {
        var world = new SessionWorld(keptInstallId: "kept-install");

        world.Service.BeginSession();
        world.Clock.Advance(TimeSpan.FromSeconds(2));
        world.Service.CustomEvent("target_hit");
        world.Service.EndSession();

        // With an install id already kept, none has to be made, so the first generated id goes to
        // the session.
        var identity = new AnalyticsIdentity(SessionWorld.Id(1), "kept-install", "1.2.3", "test-x64");
        Assert.All(world.Sink.Records, record => Assert.Equal(identity, record.Identity));
        // The clock moves once, by 2 seconds after the start, so the custom event and session_end
        // share a time.
        Assert.Equal(
            [SessionWorld.Start, SessionWorld.Start.AddSeconds(2), SessionWorld.Start.AddSeconds(2)],
            world.Sink.Records.Select(record => record.UtcTime!.Value));
        // Game time is separate from the wall clock: it stays at 0.5 although the clock moved on
        // by 2 seconds.
        Assert.All(world.Sink.Records, record => Assert.Equal(0.5, record.GameSeconds));
    }

    [Fact]
    public void A_host_event_is_a_record_of_the_running_session_only_and_never_reaches_the_observers()
    {
        var world = new SessionWorld();
        var format = new Dictionary<string, object?> { [AnalyticsService.AdFormatParameter] = "interstitial" };

        // The same event is sent three times: before a session, during one, and after switching
        // off has ended it. Just the middle one may leave a record, and the calls outside a
        // session must not throw.
        world.Service.RecordHostEvent(AnalyticsService.AdShownName, format);
        world.Service.BeginSession();
        world.Service.RecordHostEvent(AnalyticsService.AdShownName, format);
        world.Service.SetEnabled(false);
        world.Service.RecordHostEvent(AnalyticsService.AdShownName, format);

        Assert.Equal(["session_start", "ad_shown", "session_end"], world.Names);
        Assert.Equal("interstitial", world.Sink.Records[1].Parameters![AnalyticsService.AdFormatParameter]);
        Assert.Equal(world.Sink.Records[0].Identity, world.Sink.Records[1].Identity);
        // Neither the host event nor the session's own records may show up with the observers.
        Assert.Empty(world.Reported);
    }

    [Fact]
    public void Session_records_reach_the_sink_but_never_the_observers()
    {
        var world = new SessionWorld();

        // Were the session records passed on, Reported would hold three names instead of one.
        world.Service.BeginSession();
        world.Service.CustomEvent("level_start");
        world.Service.EndSession();

        // The headless trace is built from the observers: it must not see the wall-clock records.
        Assert.Equal(["level_start"], world.Reported);
    }

    [Fact]
    public void A_first_run_makes_and_keeps_an_install_id_and_the_next_run_reuses_it()
    {
        var first = new SessionWorld();
        first.Service.BeginSession();

        // With nothing kept, the install id is made before the session id, so they take the first
        // and second generated ids.
        Assert.Equal(SessionWorld.Id(1), first.InstallIds.InstallId);
        Assert.Equal(SessionWorld.Id(1), first.Service.Session!.InstallId);
        Assert.Equal(SessionWorld.Id(2), first.Service.Session.SessionId);

        // The second world stands for the next run: it gets the kept id, and its own id sequence
        // starts again at 1.
        var next = new SessionWorld(keptInstallId: first.InstallIds.InstallId);
        next.Service.BeginSession();

        Assert.Equal(SessionWorld.Id(1), next.Service.Session!.InstallId);
        // This is the line that proves reuse. Had the service made a new install id, that would
        // also have been Id(1), and the session would have got Id(2).
        Assert.Equal(SessionWorld.Id(1), next.Service.Session.SessionId);
    }

    [Fact]
    public void Turning_analytics_off_ends_the_session_deletes_the_install_id_and_records_nothing_more()
    {
        var world = new SessionWorld(keptInstallId: "kept-install");
        world.Service.BeginSession();
        world.Clock.Advance(TimeSpan.FromSeconds(5));

        world.Service.SetEnabled(false);

        Assert.Null(world.InstallIds.InstallId);
        Assert.Null(world.Service.Session);
        // The call reports that analytics is off through its result and does not throw.
        Assert.Equal(AnalyticsResult.Disabled, world.Service.CustomEvent("level_start"));
        // The session was already closed by switching off, so this call must add no second
        // session_end.
        world.Service.EndSession();
        Assert.Equal(["session_start", "session_end"], world.Names);
        // The closing record is written before recording stops, and it still holds the 5 seconds
        // that passed.
        Assert.Equal(5, SessionWorld.Length(world.Sink.Records[^1]));
    }

    [Fact]
    public void Turning_analytics_back_on_begins_a_new_session_under_a_new_install_id()
    {
        var world = new SessionWorld(keptInstallId: "kept-install");
        world.Service.BeginSession();
        world.Service.SetEnabled(false);

        // Switching on begins the new session by itself; there is no second BeginSession call.
        world.Service.SetEnabled(true);
        world.Service.CustomEvent("level_start");

        var renewed = world.Service.Session!;
        Assert.NotEqual("kept-install", renewed.InstallId);
        // The new id must be stored as well as used, or the next run would make yet another.
        Assert.Equal(renewed.InstallId, world.InstallIds.InstallId);
        Assert.Equal(["session_start", "session_end", "session_start", "level_start"], world.Names);
        Assert.Equal(renewed, world.Sink.Records[^1].Identity);
        Assert.NotEqual(world.Sink.Records[0].Identity!.SessionId, renewed.SessionId);
    }

    [Fact]
    public void Analytics_off_from_the_start_records_no_session_and_keeps_no_install_id()
    {
        // An id left from an earlier run must be deleted even though no session ever opens.
        var world = new SessionWorld(keptInstallId: "left-over", enabled: false);

        world.Service.BeginSession();
        world.Service.CustomEvent("level_start");
        world.Service.EndSession();

        Assert.Empty(world.Sink.Records);
        Assert.Null(world.InstallIds.InstallId);
    }

    [Fact]
    public void Renewing_the_install_id_closes_the_session_so_no_session_spans_both_ids()
    {
        var world = new SessionWorld(keptInstallId: "before-reset");
        world.Service.BeginSession();
        world.Service.CustomEvent("level_complete");

        // Renewing ends the running session and begins the next in one call, so level_start needs
        // no BeginSession before it.
        world.Service.RenewInstallId();
        world.Service.CustomEvent("level_start");

        Assert.Equal(["session_start", "level_complete", "session_end", "session_start", "level_start"], world.Names);
        // The first three records, session_end among them, belong to the old id and the last two
        // to the new one. Distinct followed by Single throws unless every record in the group has
        // an equal identity.
        var before = world.Sink.Records.Take(3).Select(record => record.Identity!).Distinct().Single();
        var after = world.Sink.Records.Skip(3).Select(record => record.Identity!).Distinct().Single();
        Assert.Equal("before-reset", before.InstallId);
        Assert.NotEqual(before.InstallId, after.InstallId);
        Assert.NotEqual(before.SessionId, after.SessionId);
        Assert.Equal(after.InstallId, world.InstallIds.InstallId);
    }

    [Fact]
    public void Renewing_while_analytics_is_off_keeps_no_id()
    {
        var world = new SessionWorld(enabled: false);
        world.Service.BeginSession();

        // Renewing must do nothing here: a new id would leave an install id stored for a player
        // who has analytics off.
        world.Service.RenewInstallId();

        Assert.Null(world.InstallIds.InstallId);
        Assert.Empty(world.Sink.Records);
    }

    [Fact]
    public void A_clock_set_back_during_the_session_gives_a_length_of_zero_not_a_negative_one()
    {
        var world = new SessionWorld();
        world.Service.BeginSession();
        // End minus start is now -3600 seconds, which must be recorded as 0.
        world.Clock.Advance(TimeSpan.FromHours(-1));

        world.Service.EndSession();

        Assert.Equal(0, SessionWorld.Length(world.Sink.Records[^1]));
    }

    [Fact]
    public void A_service_without_a_run_stamps_no_time_or_identity_and_refuses_sessions()
    {
        var sink = new InMemoryAnalyticsSink();
        var service = new AnalyticsService(new AnalyticsSettings(), sink);
        // The service is initialised, so the refusals below come from the absent run and not from
        // a skipped Initialize.
        service.Initialize();

        service.CustomEvent("level_start");

        // Plain events still work without a run; the record is compared whole, so a stamped time
        // or identity would make it differ.
        Assert.Equal(new AnalyticsRecord(1, "level_start", null, null), Assert.Single(sink.Records));
        Assert.Throws<InvalidOperationException>(service.BeginSession);
        Assert.Throws<InvalidOperationException>(service.RenewInstallId);
    }

    [Fact]
    public void A_session_cannot_begin_before_the_service_is_initialised()
    {
        // The reverse of the test above: the run is supplied and just the Initialize call is left
        // out, so that alone causes the refusal.
        var service = new AnalyticsService(
            new AnalyticsSettings(),
            new InMemoryAnalyticsSink(),
            run: new AnalyticsRun(new ManualClock(SessionWorld.Start), Guid.NewGuid, new InstallIdField(), "1", "p"));

        Assert.Throws<InvalidOperationException>(service.BeginSession);
    }
}
