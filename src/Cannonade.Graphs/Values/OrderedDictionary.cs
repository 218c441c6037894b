namespace Cannonade.Graphs.Values;

/// <summary>
/// The graphs' insertion-ordered dictionary: keys and values of any type (values may be null),
/// keys unique by their own equality, entries enumerated in insertion order. Not thread-safe.
/// </summary>
public sealed class OrderedDictionary : OrderedDictionary<object, object?>
{
    /// <summary>Creates an empty dictionary.</summary>
    public OrderedDictionary()
    {
    }

    /// <summary>Creates an empty dictionary with room for <paramref name="capacity"/> entries.</summary>
    public OrderedDictionary(int capacity)
        : base(capacity)
    {
    }
}
