/*
 * Wires an AnalyticsService to a manual clock, a counting id source, an in-memory id store and an
 * in-memory sink, so session tests get repeatable results. The constructor leaves the service
 * initialised but opens no session; tests call BeginSession themselves. Sink holds what was
 * recorded, while Reported holds only the names handed to CustomEventCalled observers.
 */
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics.Tests.Sessions;

/// <summary>A service with a pinned wall clock and numbered ids (00000000-…-000000000001, …), recording into memory.</summary>
public sealed class SessionWorld
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 15, 0, 0, TimeSpan.Zero);

    private int idsGiven;

    public SessionWorld(string? keptInstallId = null, bool enabled = true)
    {
        InstallIds = new InstallIdField(keptInstallId);
        var run = new AnalyticsRun(Clock, NextId, InstallIds, "1.2.3", "test-x64");
        Service = new AnalyticsService(new AnalyticsSettings { Enabled = enabled }, Sink, () => 0.5, run);
        // Subscribed before Initialize, so no event can pass before the observer is in place.
        Service.CustomEventCalled += call => Reported.Add(call.Name);
        Service.Initialize();
    }

    public ManualClock Clock { get; } = new(Start);

    public InstallIdField InstallIds { get; }

    public InMemoryAnalyticsSink Sink { get; } = new();

    public AnalyticsService Service { get; }

    public List<string> Reported { get; } = [];

    public IEnumerable<string> Names => Sink.Records.Select(record => record.Name);

    /// <summary>
    /// Pads the number to the last twelve digits, so 7 ends in 000000000007.
    /// </summary>
    public static string Id(int number) => new Guid($"00000000-0000-0000-0000-{number:D12}").ToString("D");

    public static double Length(AnalyticsRecord sessionEnd)
    {
        Assert.Equal(AnalyticsService.SessionEndName, sessionEnd.Name);
        return Assert.IsType<double>(sessionEnd.Parameters![AnalyticsService.SessionLengthParameter]);
    }

    /// <summary>
    /// Increments before use, so the first id is Id(1), not the all-zero Guid.
    /// </summary>
    private Guid NextId() => new(Id(++idsGiven));
}
