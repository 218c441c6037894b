using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sessions;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics;

/// <summary>
/// Records the game's custom analytics events: checks each call against the limits below, hands
/// the accepted events to a sink and reports every call to <see cref="CustomEventCalled"/>.
/// </summary>
/// <remarks>
/// Build one per run and pass it to whatever sends events. Not thread-safe: call it from one
/// thread, the game's main thread. The service does not own the sink; dispose the sink after the
/// last event. A call is checked in this order, and the first failing check gives the result:
/// missing name (exception), <see cref="AnalyticsResult.NotInitialized"/>,
/// <see cref="AnalyticsResult.Disabled"/>, <see cref="AnalyticsResult.InvalidName"/>,
/// <see cref="AnalyticsResult.TooManyParameters"/>, <see cref="AnalyticsResult.InvalidValueType"/>,
/// <see cref="AnalyticsResult.PayloadTooLarge"/>.
/// <para>
/// Built with an <see cref="AnalyticsRun"/>, the service also keeps sessions: between
/// <see cref="BeginSession"/> and <see cref="EndSession"/> every record carries the wall-clock time
/// and the session's <see cref="AnalyticsIdentity"/>, and the session's records begin with
/// <see cref="SessionStartName"/> and end with <see cref="SessionEndName"/>. Session records go to
/// the sink only; <see cref="CustomEventCalled"/> never reports them, so a trace built from it is
/// the same with or without sessions.
/// </para>
/// </remarks>
[SuppressMessage(
    "Reliability",
    "CA1001:Types that own disposable fields should be disposable",
    Justification = "The payload writer writes to a managed buffer; disposing it would only flush bytes that are thrown away.")]
public sealed class AnalyticsService
{
    /// <summary>Longest accepted event name, in UTF-16 characters.</summary>
    public const int MaximumNameLength = 64;

    /// <summary>Most parameters one event may carry.</summary>
    public const int MaximumParameterCount = 10;

    /// <summary>
    /// Largest accepted event, in bytes of compact UTF-8 JSON <c>{"name":…,"parameters":{…}}</c>,
    /// written as the file sink writes it (non-ASCII text unescaped).
    /// </summary>
    public const int MaximumPayloadBytes = 4096;

    /// <summary>The name of the record that opens a session (parameters null).</summary>
    public const string SessionStartName = "session_start";

    /// <summary>The name of the record that closes a session, with <see cref="SessionLengthParameter"/>.</summary>
    public const string SessionEndName = "session_end";

    /// <summary>The <see cref="SessionEndName"/> parameter holding the session's wall-clock length in seconds.</summary>
    public const string SessionLengthParameter = "lengthSeconds";

    private readonly IAnalyticsSink sink;
    private readonly Func<double>? gameSeconds;
    private readonly AnalyticsRun? run;

    // Reused for every measurement so that checking an event's size allocates nothing once the
    // buffer has grown to the largest event seen.
    private readonly ArrayBufferWriter<byte> payloadBuffer = new();
    private readonly Utf8JsonWriter payloadWriter;

    private long nextSequenceNumber = 1;
    private bool enabled;

    // True from BeginSession to EndSession: the host wants sessions, so turning analytics back on
    // begins a new one.
    private bool sessionsWanted;
    private AnalyticsIdentity? session;
    private DateTimeOffset sessionStart;

    /// <summary>Creates a service that is not yet initialised.</summary>
    /// <param name="settings">The player's settings, read now.</param>
    /// <param name="sink">Receives the accepted events; the caller keeps ownership.</param>
    /// <param name="gameSeconds">
    /// The game clock in seconds, stamped on each accepted event; null to stamp none. Must
    /// return a finite number. Never pass wall-clock time: headless runs must repeat exactly.
    /// </param>
    /// <param name="run">
    /// The wall clock, id source, install id store, version and platform for sessions; null for a
    /// service without sessions, whose records carry no wall-clock time or identity.
    /// </param>
    public AnalyticsService(AnalyticsSettings settings, IAnalyticsSink sink, Func<double>? gameSeconds = null, AnalyticsRun? run = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sink);
        enabled = settings.Enabled;
        this.sink = sink;
        this.gameSeconds = gameSeconds;
        this.run = run;
        payloadWriter = new Utf8JsonWriter(payloadBuffer, AnalyticsEventJson.WriterOptions);
    }

    /// <summary>
    /// Raised for every call that returns a result, accepted or not, after the sink has the
    /// event. Runs on the caller's thread before <c>CustomEvent</c> returns; an exception from a
    /// handler reaches the caller. Calls refused with an exception are not reported.
    /// </summary>
    public event Action<AnalyticsCall>? CustomEventCalled;

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>False when the player opted out of analytics (from the settings, then <see cref="SetEnabled"/>).</summary>
    public bool IsEnabled => enabled;

    /// <summary>The running session's identity, or null when none runs (not begun, ended, or analytics off).</summary>
    public AnalyticsIdentity? Session => session;

    /// <summary>
    /// Readies the service; until then every call returns
    /// <see cref="AnalyticsResult.NotInitialized"/>. Calling it again does nothing.
    /// </summary>
    public void Initialize() => IsInitialized = true;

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

    /// <summary>Sends a custom event with a name alone (recorded with null parameters).</summary>
    /// <param name="eventName">The event's name, passed on exactly as given.</param>
    /// <returns>What happened to the event; only <see cref="AnalyticsResult.Ok"/> means it was recorded.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="eventName"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="eventName"/> is empty.</exception>
    public AnalyticsResult CustomEvent(string eventName)
    {
        ThrowIfMissing(eventName);
        return Finish(eventName, null, Check(eventName));
    }

    /// <summary>
    /// Sends a custom event with a name and parameters. An empty dictionary is still this form:
    /// it is recorded as an empty parameter object, not as null.
    /// </summary>
    /// <param name="eventName">The event's name, passed on exactly as given.</param>
    /// <param name="parameters">
    /// Text keys to values: null, text, booleans or finite numbers. Read during the call only and
    /// never changed or kept; entries are recorded in the dictionary's enumeration order.
    /// </param>
    /// <returns>What happened to the event; only <see cref="AnalyticsResult.Ok"/> means it was recorded.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="eventName"/> or <paramref name="parameters"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="eventName"/> is empty.</exception>
    public AnalyticsResult CustomEvent(string eventName, IDictionary<string, object?> parameters)
    {
        ThrowIfMissing(eventName);
        if (parameters is null)
        {
            throw new ArgumentNullException(
                nameof(parameters),
                $"The analytics event '{eventName}' was sent with a null parameter dictionary; send it by name alone instead.");
        }

        var result = Check(eventName);
        if (result == AnalyticsResult.Ok)
        {
            result = CheckParameters(eventName, parameters);
        }

        return Finish(eventName, parameters, result);
    }

    private static void ThrowIfMissing(string eventName)
    {
        if (eventName is null)
        {
            throw new ArgumentNullException(nameof(eventName), "An analytics event was sent without a name (null); give it a non-empty name.");
        }

        if (eventName.Length == 0)
        {
            throw new ArgumentException("An analytics event was sent with an empty name; give it a non-empty name.", nameof(eventName));
        }
    }

    private AnalyticsResult Check(string eventName)
    {
        if (!IsInitialized)
        {
            return AnalyticsResult.NotInitialized;
        }

        if (!enabled)
        {
            return AnalyticsResult.Disabled;
        }

        return IsValidName(eventName) ? AnalyticsResult.Ok : AnalyticsResult.InvalidName;
    }

    private static bool IsValidName(string eventName)
    {
        if (eventName.Length > MaximumNameLength)
        {
            return false;
        }

        foreach (var character in eventName)
        {
            if (char.IsControl(character))
            {
                return false;
            }
        }

        return true;
    }

    private AnalyticsResult CheckParameters(string eventName, IDictionary<string, object?> parameters)
    {
        if (parameters.Count > MaximumParameterCount)
        {
            return AnalyticsResult.TooManyParameters;
        }

        // Dictionary's own enumerator is a struct; the interface's would be boxed on every event.
        var result = parameters is Dictionary<string, object?> dictionary
            ? CheckEntries(dictionary.GetEnumerator(), eventName.Length)
            : CheckEntries(parameters.GetEnumerator(), eventName.Length);
        if (result != AnalyticsResult.Ok)
        {
            return result;
        }

        return MeasurePayload(eventName, parameters) > MaximumPayloadBytes
            ? AnalyticsResult.PayloadTooLarge
            : AnalyticsResult.Ok;
    }

    private static AnalyticsResult CheckEntries<TEntries>(TEntries entries, int nameLength)
        where TEntries : IEnumerator<KeyValuePair<string, object?>>
    {
        // Each character takes at least one UTF-8 byte, so this count is a floor of the payload
        // size; it turns away huge texts before they are written into the measuring buffer.
        long characterCount = nameLength;
        try
        {
            while (entries.MoveNext())
            {
                var (key, value) = entries.Current;
                if (!AnalyticsEventJson.IsSupportedValue(value))
                {
                    return AnalyticsResult.InvalidValueType;
                }

                characterCount += key.Length + (value is string text ? text.Length : 0);
            }
        }
        finally
        {
            entries.Dispose();
        }

        return characterCount > MaximumPayloadBytes ? AnalyticsResult.PayloadTooLarge : AnalyticsResult.Ok;
    }

    private int MeasurePayload(string eventName, IDictionary<string, object?> parameters)
    {
        payloadBuffer.ResetWrittenCount();
        payloadWriter.Reset();
        payloadWriter.WriteStartObject();
        AnalyticsEventJson.WriteNameAndParameters(payloadWriter, eventName, parameters);
        payloadWriter.WriteEndObject();
        payloadWriter.Flush();
        return payloadBuffer.WrittenCount;
    }

    private AnalyticsResult Finish(string eventName, IDictionary<string, object?>? parameters, AnalyticsResult result)
    {
        if (result == AnalyticsResult.Ok)
        {
            WriteRecord(eventName, parameters);
        }

        CustomEventCalled?.Invoke(new AnalyticsCall(eventName, parameters, result));
        return result;
    }

    private void WriteRecord(string eventName, IDictionary<string, object?>? parameters)
    {
        sink.Write(new AnalyticsRecord(nextSequenceNumber, eventName, parameters, gameSeconds?.Invoke(), run?.WallClock.GetUtcNow(), session));
        nextSequenceNumber++;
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
