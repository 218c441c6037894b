namespace Cannonade.Tracing;

/// <summary>
/// Collects the events of the frame being run, in the order they happen. Any thread may add
/// (the log can be written from the ad client's thread); the frame's owner drains after the frame.
/// </summary>
internal sealed class TraceEvents
{
    private readonly List<TraceEvent> pending = [];
    private readonly Lock gate = new();

    /// <summary>Also told of each event as it is added, on the adding thread (the live graph view); null for none.</summary>
    public Action<TraceEvent>? Watcher { get; set; }

    /// <summary>Adds an event to the current frame.</summary>
    public void Add(TraceEvent traceEvent)
    {
        lock (gate)
        {
            pending.Add(traceEvent);
        }

        Watcher?.Invoke(traceEvent);
    }

    /// <summary>Moves the frame's events into <paramref name="into"/> and starts a new frame.</summary>
    public void Drain(List<TraceEvent> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    /// <summary>Copies the frame's events so far into <paramref name="into"/>, leaving them for the trace.</summary>
    public void Peek(List<TraceEvent> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
        }
    }

    /// <summary>Forgets the frame's events (a run without a trace).</summary>
    public void Clear()
    {
        lock (gate)
        {
            pending.Clear();
        }
    }
}
