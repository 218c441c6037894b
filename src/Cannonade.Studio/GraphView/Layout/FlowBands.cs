namespace Cannonade.Studio.GraphView.Layout;

/// <summary>
/// The band of every unit: one per flow start, holding what that start reaches first (in start
/// order); a pure value unit joins the band of its earliest reader, and unread ones share a last
/// band. Bands in use are numbered from 0, in order.
/// </summary>
internal static class FlowBands
{
    /// <summary>Per unit of <paramref name="links"/>, its band, given the units' <paramref name="columns"/>.</summary>
    public static int[] Of(UnitLinks links, FlowColumns columns)
    {
        var count = links.Count;
        var column = columns.Column;
        var roots = columns.Roots;
        var bands = Enumerable.Repeat(-1, count).ToArray();
        for (var band = 0; band < roots.Length; band++)
        {
            var queue = new Queue<int>();
            queue.Enqueue(roots[band]);
            bands[roots[band]] = band;
            while (queue.Count > 0)
            {
                foreach (var next in columns.Forward[queue.Dequeue()])
                {
                    if (bands[next] < 0)
                    {
                        bands[next] = band;
                        queue.Enqueue(next);
                    }
                }
            }
        }

        // Readers lie to the right of what they read, so going from the right column leftwards meets each reader first.
        var order = Enumerable.Range(0, count).Where(links.IsPureValue).OrderByDescending(i => column[i]).ThenBy(i => i);
        foreach (var i in order)
        {
            var reader = -1;
            foreach (var candidate in links.Readers[i])
            {
                if (bands[candidate] >= 0 && column[candidate] > column[i] && (reader < 0 || column[candidate] < column[reader]))
                {
                    reader = candidate;
                }
            }

            bands[i] = reader >= 0 ? bands[reader] : roots.Length;
        }

        var numbers = new Dictionary<int, int>();
        foreach (var band in bands.Distinct().Order())
        {
            numbers.Add(band, numbers.Count);
        }

        return bands.Select(band => numbers[band]).ToArray();
    }
}
