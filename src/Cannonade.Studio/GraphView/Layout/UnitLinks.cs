namespace Cannonade.Studio.GraphView.Layout;

using Cannonade.Graphs.Units;

/// <summary>
/// A graph's units by their place in file order, and who links to whom, found once so that the
/// layout's steps look a link up instead of searching every unit for it. Every list keeps file
/// order (units, then ports), which the layout's ties depend on.
/// </summary>
internal sealed class UnitLinks
{
    /// <summary>Finds the links between <paramref name="units"/>; links to units of other graphs are left out.</summary>
    public UnitLinks(IReadOnlyList<Unit> units)
    {
        Units = units;
        var count = units.Count;
        var index = new Dictionary<Unit, int>(count);
        for (var i = 0; i < count; i++)
        {
            index.Add(units[i], i);
        }

        Successors = New<int>(count);
        ControlTargets = New<Link>(count);
        ControlSources = New<Link>(count);
        ValueSources = New<Link>(count);
        Readers = New<int>(count);
        Reads = New<Link>(count);
        Incoming = new int[count];
        for (var i = 0; i < count; i++)
        {
            foreach (var output in units[i].ControlOutputs)
            {
                if (output.Target is { } target && index.TryGetValue(target.Unit, out var next))
                {
                    Successors[i].Add(next);
                    ControlTargets[i].Add(new Link(next, output.Key, target.Key));
                    Incoming[next]++;
                    ControlSources[next].Add(new Link(i, output.Key, target.Key));
                }
            }

            foreach (var input in units[i].ValueInputs)
            {
                if (input.Source is { } source && index.TryGetValue(source.Unit, out var from))
                {
                    ValueSources[i].Add(new Link(from, source.Key, input.Key));
                    Reads[from].Add(new Link(i, source.Key, input.Key));
                    if (Readers[from].Count == 0 || Readers[from][^1] != i)
                    {
                        Readers[from].Add(i);
                    }
                }
            }
        }
    }

    /// <summary>The units, in file order.</summary>
    public IReadOnlyList<Unit> Units { get; }

    /// <summary>How many units there are.</summary>
    public int Count => Units.Count;

    /// <summary>Per unit, the units its control outputs lead to, in port order (a unit twice when two outputs lead to it).</summary>
    public List<int>[] Successors { get; }

    /// <summary>Per unit, its connected control outputs, in port order: the unit each leads to.</summary>
    public List<Link>[] ControlTargets { get; }

    /// <summary>Per unit, how many control connections enter it.</summary>
    public int[] Incoming { get; }

    /// <summary>Per unit, the control connections entering it: the unit they leave, in file order.</summary>
    public List<Link>[] ControlSources { get; }

    /// <summary>Per unit, its connected value inputs, in port order: the unit each reads.</summary>
    public List<Link>[] ValueSources { get; }

    /// <summary>Per unit, the units that read one of its values, each once, in file order.</summary>
    public List<int>[] Readers { get; }

    /// <summary>Per unit, every value input that reads it: the reading unit, in file order, then port order.</summary>
    public List<Link>[] Reads { get; }

    /// <summary>Whether the unit at <paramref name="unit"/> has no control ports: it only computes values on demand.</summary>
    public bool IsPureValue(int unit) => GraphLayout.IsPureValue(Units[unit]);

    private static List<T>[] New<T>(int count)
    {
        var lists = new List<T>[count];
        for (var i = 0; i < count; i++)
        {
            lists[i] = [];
        }

        return lists;
    }

    /// <summary>One connection seen from one end: the unit at the other end, the output's key and the input's key.</summary>
    public readonly record struct Link(int Unit, string OutputKey, string InputKey);
}
