namespace Cannonade.Analytics.Uploading;

/// <summary>
/// Sends the analytics outbox (the game's analytics.jsonl) to the collector from a background task,
/// so no frame ever waits for the network. New records go in gzip batches of at most
/// <see cref="UploadSettings.MaximumBatchRecords"/> records or <see cref="UploadSettings.MaximumBatchBytes"/>
/// bytes; a batch the collector acknowledges moves the durable <see cref="UploadCursor"/> past it.
/// A failed send waits with exponential backoff and jitter, then sends the same batch again: the
/// collector stores a record once however often it comes. Offline the records wait in the outbox,
/// up to <see cref="UploadSettings.MaximumUnsentBytes"/> of them, the oldest dropped first.
/// </summary>
/// <remarks>
/// <see cref="SetEnabled"/>, <see cref="WaitUntilSent"/> and <see cref="Dispose"/> are called from
/// the game's main thread; everything else runs on the uploader's own task. Records without a
/// session or install id (none the game writes in a session) and lines cut off by a killed run are
/// skipped and counted as dropped, as is a record the collector refuses by its index, so one bad
/// record never holds back the ones after it. The task's phases, reading a batch and sending it,
/// live in the partial files beside this one.
/// </remarks>
public sealed partial class OutboxUploader : IDisposable
{
    private readonly string outboxPath;
    private readonly string cursorPath;
    private readonly UploadSettings settings;
    private readonly HttpClient http;
    private readonly Uri eventsUrl;
    private readonly Action<string> log;
    private readonly Random jitter;
    private readonly object gate = new();
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stopping = new();

    // Reused for every batch: the uploader runs beside the frames, and garbage it makes is
    // collected on the game's time too.
    private readonly byte[] readBuffer;
    private readonly MemoryStream body = new();
    private UploadCursor cursor;
    private CancellationTokenSource sending = new();
    private Task? loop;
    private bool enabled;
    private bool refusedKey;
    private int nextBatchLimit;
    private int failures;

    /// <summary>Creates an uploader of <paramref name="outboxPath"/>, idle until <see cref="Start"/>.</summary>
    /// <param name="outboxPath">The outbox; its cursor is kept beside it, in the same name with ".cursor".</param>
    /// <param name="settings">The collector, the key and the limits.</param>
    /// <param name="handler">Sends the requests (the real network in play, a scripted one in tests).</param>
    /// <param name="log">Told, in one line each, of dropped records and of a refused key; never the key itself.</param>
    /// <param name="jitter">Spreads the retries of many games over time.</param>
    /// <param name="enabled">Whether the player has analytics on now.</param>
    public OutboxUploader(string outboxPath, UploadSettings settings, HttpMessageHandler handler, Action<string> log, Random jitter, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.outboxPath = Path.GetFullPath(outboxPath);
        cursorPath = this.outboxPath + ".cursor";
        this.settings = settings;
        this.log = log;
        this.jitter = jitter;
        this.enabled = enabled;
        http = new HttpClient(handler) { Timeout = settings.RequestTimeout };
        eventsUrl = new Uri(settings.CollectorUrl, "v1/events");
        cursor = UploadCursor.Load(cursorPath);
        readBuffer = new byte[settings.MaximumBatchBytes];
    }

    /// <summary>The durable cursor as the uploader last saved it.</summary>
    public UploadCursor Cursor
    {
        get
        {
            lock (gate)
            {
                return cursor;
            }
        }
    }

    /// <summary>Whether it sends: the player allows analytics now.</summary>
    public bool IsEnabled
    {
        get
        {
            lock (gate)
            {
                return enabled;
            }
        }
    }

    /// <summary>Starts the background task. Call once.</summary>
    public void Start() => loop ??= Task.Run(RunAsync);

    /// <summary>Wakes the uploader to look for new records now (after the sink wrote some through).</summary>
    public void Notify()
    {
        if (wake.CurrentCount == 0)
        {
            try
            {
                wake.Release();
            }
            catch (SemaphoreFullException)
            {
                // Already awake.
            }
        }
    }

    /// <summary>
    /// Follows the player's analytics setting. Off stops sending at once (a request in flight is
    /// abandoned) and cuts the outbox back to what the collector has acknowledged, through
    /// <paramref name="truncateOutbox"/>, so that nothing unsent is kept. On sends again.
    /// </summary>
    public void SetEnabled(bool enabled, Action<long> truncateOutbox)
    {
        ArgumentNullException.ThrowIfNull(truncateOutbox);
        long acknowledged;
        lock (gate)
        {
            this.enabled = enabled;
            if (enabled)
            {
                Notify();
                return;
            }

            sending.Cancel();
            sending.Dispose();
            sending = new CancellationTokenSource();
            acknowledged = cursor.Offset;
        }

        truncateOutbox(acknowledged);
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until every record the outbox holds now has been
    /// acknowledged, as the game's exit does; true when it was. False at once while analytics is off
    /// or the collector refused the key.
    /// </summary>
    public bool WaitUntilSent(TimeSpan timeout)
    {
        var length = OutboxLength();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            lock (gate)
            {
                if (cursor.Offset >= length)
                {
                    return true;
                }

                // Offline (the last send failed), the game does not wait for the network to come back.
                if (!enabled || refusedKey || loop is null || Volatile.Read(ref failures) > 0)
                {
                    return false;
                }
            }

            if (Environment.TickCount64 >= deadline)
            {
                return false;
            }

            Notify();
            Thread.Sleep(20);
        }
    }

    /// <summary>Stops the background task (waiting a moment for it) and closes the connection.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        Notify();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // A send cut off by the stop; the cursor still marks what was acknowledged.
        }

        http.Dispose();
        sending.Dispose();
    }

    private long OutboxLength()
    {
        try
        {
            return new FileInfo(outboxPath).Exists ? new FileInfo(outboxPath).Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
