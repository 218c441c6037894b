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
public sealed partial class AnalyticsService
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

    /// <summary>The host's record of a full-screen ad shown, with its format ("interstitial", "rewarded") in <see cref="AdFormatParameter"/>.</summary>
    public const string AdShownName = "ad_shown";

    /// <summary>The <see cref="AdShownName"/> parameter holding the ad's format.</summary>
    public const string AdFormatParameter = "format";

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
}
