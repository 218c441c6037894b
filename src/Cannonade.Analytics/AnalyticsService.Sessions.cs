using Cannonade.Analytics.Sessions;

namespace Cannonade.Analytics;

// Sessions and the install id: begun, ended, turned off and on, renewed.
public sealed partial class AnalyticsService
{
    /// <summary>
    /// Begins the run's session: a new session id, the kept install id (a new one saved when there
    /// is none), and a <see cref="SessionStartName"/> record. While analytics is off it only forgets
    /// any kept install id; <see cref="SetEnabled"/> begins the session when the player turns it on.
    /// Does nothing while a session runs.
    /// </summary>
    /// <exception cref="InvalidOperationException">The service was built without an <see cref="AnalyticsRun"/>, or is not initialised.</exception>
    public void BeginSession()
    {
        var sources = RequireRun();
        if (!IsInitialized)
        {
            throw new InvalidOperationException("Analytics sessions begin after Initialize(); call it first.");
        }

        sessionsWanted = true;
        if (!enabled)
        {
            sources.InstallIds.ForgetInstallId();
            return;
        }

        if (session is not null)
        {
            return;
        }

        var installId = sources.InstallIds.InstallId;
        if (string.IsNullOrEmpty(installId))
        {
            installId = NewId(sources);
            sources.InstallIds.SaveInstallId(installId);
        }

        session = new AnalyticsIdentity(NewId(sources), installId, sources.GameVersion, sources.Platform);
        sessionStart = sources.WallClock.GetUtcNow();
        WriteRecord(SessionStartName, null);
    }

    /// <summary>
    /// Ends the session with a <see cref="SessionEndName"/> record holding its wall-clock length,
    /// and stops sessions for this run. Call it once, before the sink is closed. Does nothing when
    /// no session runs.
    /// </summary>
    public void EndSession()
    {
        sessionsWanted = false;
        CloseSession();
    }

    /// <summary>
    /// Turns analytics on or off for the rest of the run, as the player's setting changes. Off ends
    /// the running session, forgets the install id and refuses later events with
    /// <see cref="AnalyticsResult.Disabled"/>. On accepts events again and, when the host began
    /// sessions, begins a new one with a new install id. Setting the current state does nothing.
    /// </summary>
    public void SetEnabled(bool enabled)
    {
        if (enabled == this.enabled)
        {
            return;
        }

        if (!enabled)
        {
            CloseSession();
            this.enabled = false;
            run?.InstallIds.ForgetInstallId();
            return;
        }

        this.enabled = true;
        if (sessionsWanted)
        {
            BeginSession();
        }
    }

    /// <summary>
    /// Replaces the install id with a new random one, as a reset of the player's progress asks: the
    /// running session ends and a new one begins under the new id, so no session links the two.
    /// While analytics is off no id is kept, so there is nothing to replace.
    /// </summary>
    /// <exception cref="InvalidOperationException">The service was built without an <see cref="AnalyticsRun"/>.</exception>
    public void RenewInstallId()
    {
        var sources = RequireRun();
        if (!enabled)
        {
            return;
        }

        var running = session is not null;
        CloseSession();
        sources.InstallIds.SaveInstallId(NewId(sources));
        if (running)
        {
            BeginSession();
        }
    }

    /// <summary>
    /// Records something the host itself saw (an ad shown) as a record of the running session,
    /// straight to the sink: like the session records it is never reported to
    /// <see cref="CustomEventCalled"/>, so a trace is the same with or without it. Does nothing
    /// outside a session, and so nothing while analytics is off.
    /// </summary>
    /// <param name="eventName">The record's name, one of the host's own (<see cref="AdShownName"/>).</param>
    /// <param name="parameters">Its parameters: text, booleans or finite numbers; read during the call only.</param>
    public void RecordHostEvent(string eventName, IDictionary<string, object?> parameters)
    {
        if (session is not null)
        {
            WriteRecord(eventName, parameters);
        }
    }

    private void CloseSession()
    {
        if (session is null)
        {
            return;
        }

        var length = (run!.WallClock.GetUtcNow() - sessionStart).TotalSeconds;
        // A clock set back during the run would give a negative length; nothing lasts less than nothing.
        WriteRecord(SessionEndName, new Dictionary<string, object?> { [SessionLengthParameter] = Math.Max(0, length) });
        session = null;
    }

    private AnalyticsRun RequireRun() => run
        ?? throw new InvalidOperationException("This analytics service was built without an AnalyticsRun, so it keeps no sessions or install id; pass one to its constructor.");

    private static string NewId(AnalyticsRun sources) => sources.NewId().ToString("D");
}
