namespace Cannonade.Tracing;

/// <summary>
/// Collects the events of the frame being run, in the order they happen. Any thread may add
/// (the log can be written from the ad client's thread); the frame's owner drains after the frame.
/// The custom-event records it lends (<see cref="AddCustomEvent"/>) come back to it once the frame
/// that drained them is over (the next drain) or the frame is forgotten (<see cref="Clear"/>).
/// </summary>
internal sealed class TraceEvents
{
    private readonly List<TraceEvent> pending = [];
    private readonly Lock gate = new();
    private readonly Stack<CustomEventTrace> spareCustomEvents = new();
    private readonly List<CustomEventTrace> lentThisFrame = [];
    private readonly List<CustomEventTrace> lentToLastDrain = [];

    /// <summary>Adds an event to the current frame.</summary>
    public void Add(TraceEvent traceEvent)
    {
        lock (gate)
        {
            pending.Add(traceEvent);
        }
    }

    /// <summary>Adds a custom event raised on <paramref name="target"/>, with a copy of <paramref name="arguments"/>; allocates nothing once warm.</summary>
    public void AddCustomEvent(string target, string name, IReadOnlyList<object?> arguments)
    {
        lock (gate)
        {
            if (!spareCustomEvents.TryPop(out var record))
            {
                record = new CustomEventTrace(target, name, arguments);
            }
            else
            {
                record.Set(target, name, arguments);
            }

            lentThisFrame.Add(record);
            pending.Add(record);
        }
    }

    /// <summary>Moves the frame's events into <paramref name="into"/> and starts a new frame; those of the drain before are done with.</summary>
    public void Drain(List<TraceEvent> into)
    {
        lock (gate)
        {
            GiveBack(lentToLastDrain);
            into.AddRange(pending);
            pending.Clear();
            lentToLastDrain.AddRange(lentThisFrame);
            lentThisFrame.Clear();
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
            GiveBack(lentToLastDrain);
            GiveBack(lentThisFrame);
        }
    }

    private void GiveBack(List<CustomEventTrace> records)
    {
        for (var i = 0; i < records.Count; i++)
        {
            spareCustomEvents.Push(records[i]);
        }

        records.Clear();
    }
}
