namespace Cannonade.Engine.Physics;

/// <summary>
/// A fixed ring of the most recent events, numbered from 0 for the world's life. Readers keep the
/// number they read up to and read on from there each frame; nothing is cleared, nothing allocates
/// after construction, and a reader that falls more than <see cref="Capacity"/> behind misses the oldest.
/// </summary>
public sealed class EventRing<T>
    where T : struct
{
    private readonly T[] items;

    /// <summary>Creates a ring that holds the last <paramref name="capacity"/> events.</summary>
    public EventRing(int capacity) => items = new T[capacity];

    /// <summary>How many events the ring holds at most.</summary>
    public int Capacity => items.Length;

    /// <summary>How many events were ever added: the number the next one gets.</summary>
    public long Count { get; private set; }

    /// <summary>Event number <paramref name="number"/>; valid from <see cref="Count"/> - <see cref="Capacity"/> to <see cref="Count"/> - 1.</summary>
    public T this[long number] => items[number % items.Length];

    /// <summary>The lowest event number still held.</summary>
    public long Oldest => Math.Max(0, Count - items.Length);

    internal void Add(T item)
    {
        items[Count % items.Length] = item;
        Count++;
    }
}
