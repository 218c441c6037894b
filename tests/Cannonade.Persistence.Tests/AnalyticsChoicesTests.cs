/*
 * Checks that the choices in the saved data govern the analytics service, and that the install id
 * follows them. Start builds a service over a store, connects the two and begins a session; the
 * tests then change the store and look at the sink, the session and the file. Opening the folder
 * again stands for the next run.
 */
namespace Cannonade.Persistence.Tests;

using Cannonade.Analytics;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;
using Cannonade.Game.Progress;

/// <summary>The saved choices drive the analytics service: the store in a real file, the service over memory.</summary>
public sealed class AnalyticsChoicesTests : IDisposable
{
    private readonly DataFolder folder = new();
    private readonly InMemoryAnalyticsSink sink = new();
    /// <summary>
    /// Counts on across Start calls within a test, so an id made anew differs from the earlier
    /// ones.
    /// </summary>
    private int idsGiven;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_first_run_keeps_its_install_id_in_the_saved_data_for_the_next_run()
    {
        var store = folder.Open();
        Start(store);

        var next = folder.Open();
        Assert.NotNull(next.InstallId);
        Assert.Equal(store.InstallId, next.InstallId);
        // A second Start that made its own id would get a later number, so equality shows that the
        // saved one is used.
        Assert.Equal(next.InstallId, Start(next).Session!.InstallId);
    }

    [Fact]
    public void Turning_analytics_off_stops_recording_and_deletes_the_install_id_from_the_file()
    {
        var store = folder.Open();
        var analytics = Start(store);

        // Only the store is told; the connection made in Start carries the change to the running
        // service.
        store.SetSetting(GameSettings.AnalyticsName, false);

        Assert.Equal(AnalyticsResult.Disabled, analytics.CustomEvent("level_start"));
        // Turning analytics off ends the open session, and the refused "level_start" leaves no
        // record.
        Assert.Equal(["session_start", "session_end"], sink.Records.Select(record => record.Name));
        Assert.Null(folder.Open().InstallId);
        // Looks for the key followed by an opening quote, so a null install id in the file passes.
        Assert.DoesNotContain("installId\": \"", File.ReadAllText(folder.File.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_who_turned_analytics_off_is_not_recorded_in_the_next_run()
    {
        folder.Open().SetSetting(GameSettings.AnalyticsName, false);

        var store = folder.Open();
        var analytics = Start(store);

        Assert.False(analytics.IsEnabled);
        Assert.Equal(AnalyticsResult.Disabled, analytics.CustomEvent("level_start"));
        Assert.Empty(sink.Records);
        Assert.Null(store.InstallId);
    }

    [Fact]
    public void Resetting_the_progress_makes_a_new_install_id()
    {
        var store = folder.Open();
        var analytics = Start(store);
        var before = store.InstallId;
        store.RecordCompletion(1, 3);

        store.ResetProgress();

        Assert.NotNull(store.InstallId);
        Assert.NotEqual(before, store.InstallId);
        Assert.Equal(store.InstallId, folder.Open().InstallId);
        // The running session takes the new id too, without a restart.
        Assert.Equal(store.InstallId, analytics.Session!.InstallId);
    }

    /// <summary>
    /// Enabled is taken from the store when the service is built, so a choice saved in an earlier
    /// run already holds before the session begins.
    /// </summary>
    private AnalyticsService Start(SavedDataStore store)
    {
        var run = new AnalyticsRun(TimeProvider.System, () => new Guid(++idsGiven, 0, 0, new byte[8]), store, "1.0.0", "test");
        var analytics = new AnalyticsService(new AnalyticsSettings { Enabled = store.Data.Settings.Analytics }, sink, run: run);
        analytics.Initialize();
        AnalyticsChoices.Connect(store, analytics);
        analytics.BeginSession();
        return analytics;
    }
}
