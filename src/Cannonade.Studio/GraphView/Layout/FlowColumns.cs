namespace Cannonade.Studio.GraphView.Layout;

using Cannonade.Graphs.Events;

/// <summary>
/// The column of every unit (see <see cref="GraphLayout"/>): event units, and other units no flow
/// enters, start the flows; a unit with control ports stands in the column of its longest control
/// path from them, a connection that closes a loop left out; a pure value unit stands one column
/// left of its earliest reader. Columns count from 0.
/// </summary>
internal sealed class FlowColumns
{
    private FlowColumns(int[] column, List<int>[] forward, int[] roots)
    {
        Column = column;
        Forward = forward;
        Roots = roots;
    }

    /// <summary>Per unit, its column.</summary>
    public int[] Column { get; }

    /// <summary>Per unit, the control connections it keeps: those that do not close a loop.</summary>
    public List<int>[] Forward { get; }

    /// <summary>The units flows start from, in the order their bands are stacked.</summary>
    public int[] Roots { get; }

    /// <summary>How many columns there are.</summary>
    public int Count => Column.Length == 0 ? 0 : Column.Max() + 1;

    /// <summary>The columns of <paramref name="links"/>' units.</summary>
    public static FlowColumns Of(UnitLinks links)
    {
        var count = links.Count;
        var units = links.Units;

        // Connections that close a control loop (back to a unit on the current path) are left out.
        var forward = new List<int>[count];
        for (var i = 0; i < count; i++)
        {
            forward[i] = [];
        }

        var state = new byte[count];
        var candidates = Enumerable.Range(0, count).Where(i => units[i] is EventUnit)
            .Concat(Enumerable.Range(0, count).Where(i => units[i] is not EventUnit && links.Incoming[i] == 0 && !links.IsPureValue(i)))
            .Concat(Enumerable.Range(0, count).Where(i => !links.IsPureValue(i)));
        var roots = new List<int>();
        foreach (var root in candidates)
        {
            if (state[root] == 0)
            {
                roots.Add(root);
                Visit(root, links.Successors, forward, state);
            }
        }

        var column = new int[count];
        var pending = new int[count];
        for (var i = 0; i < count; i++)
        {
            foreach (var next in forward[i])
            {
                pending[next]++;
            }
        }

        var ready = new SortedSet<int>(Enumerable.Range(0, count).Where(i => pending[i] == 0 && !links.IsPureValue(i)));
        while (ready.Count > 0)
        {
            var at = ready.Min;
            ready.Remove(at);
            foreach (var next in forward[at])
            {
                column[next] = Math.Max(column[next], column[at] + 1);
                if (--pending[next] == 0)
                {
                    ready.Add(next);
                }
            }
        }

        var done = new bool[count];
        var entered = new bool[count];
        for (var i = 0; i < count; i++)
        {
            if (links.IsPureValue(i) && !done[i])
            {
                PlacePureValue(i, links, column, done, entered);
            }
        }

        var least = count == 0 ? 0 : column.Min();
        return new FlowColumns(column.Select(at => at - least).ToArray(), forward, [.. roots]);
    }

    private static void Visit(int root, List<int>[] successors, List<int>[] forward, byte[] state)
    {
        // Iterative depth-first search: 1 = on the current path, 2 = finished.
        var path = new Stack<(int Unit, int Next)>();
        path.Push((root, 0));
        state[root] = 1;
        while (path.Count > 0)
        {
            var (unit, next) = path.Pop();
            if (next >= successors[unit].Count)
            {
                state[unit] = 2;
                continue;
            }

            path.Push((unit, next + 1));
            var target = successors[unit][next];
            if (state[target] == 1)
            {
                continue;
            }

            forward[unit].Add(target);
            if (state[target] == 0)
            {
                state[target] = 1;
                path.Push((target, 0));
            }
        }
    }

    // One column left of the earliest reader, found depth first through the pure values that read
    // it (column 0 when nothing reads it; a reader still being placed, a value loop, counts as 0).
    // Iterative, so a long chain of values cannot overflow the stack.
    private static void PlacePureValue(int start, UnitLinks links, int[] column, bool[] done, bool[] entered)
    {
        var path = new Stack<(int Unit, int Next, int Earliest)>();
        entered[start] = true;
        path.Push((start, 0, int.MaxValue));
        int? finished = null;
        while (path.Count > 0)
        {
            var (unit, next, earliest) = path.Pop();
            if (finished is { } reader)
            {
                earliest = Math.Min(earliest, reader);
                finished = null;
            }

            var readers = links.Readers[unit];
            var descended = false;
            while (next < readers.Count)
            {
                var candidate = readers[next++];
                if (done[candidate] || !links.IsPureValue(candidate))
                {
                    earliest = Math.Min(earliest, column[candidate]);
                }
                else if (entered[candidate])
                {
                    earliest = Math.Min(earliest, 0);
                }
                else
                {
                    path.Push((unit, next, earliest));
                    entered[candidate] = true;
                    path.Push((candidate, 0, int.MaxValue));
                    descended = true;
                    break;
                }
            }

            if (!descended)
            {
                column[unit] = earliest == int.MaxValue ? 0 : earliest - 1;
                done[unit] = true;
                finished = column[unit];
            }
        }
    }
}
