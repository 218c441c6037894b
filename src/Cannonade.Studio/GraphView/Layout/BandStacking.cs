namespace Cannonade.Studio.GraphView.Layout;

/// <summary>
/// Where every box stands from the top, before the picture wraps into strips: each flow's band
/// lies under the one before, and within a band each column's boxes are stacked top to bottom.
/// Left to right, a unit lines up with what feeds it; then right to left, a pure value unit moves
/// next to the units that read it. Ties go by file order.
/// </summary>
internal sealed class BandStacking
{
    /// <summary>The gap between one band and the next.</summary>
    public const float BandGap = 44f;

    private const float RowGap = 22f;

    private readonly UnitLinks links;
    private readonly int[] column;
    private readonly int[] band;
    private readonly BoxShape[] shapes;
    private readonly float[] tops;
    private readonly bool[] placed;

    private BandStacking(UnitLinks links, int[] column, int[] band, BoxShape[] shapes)
    {
        this.links = links;
        this.column = column;
        this.band = band;
        this.shapes = shapes;
        tops = new float[links.Count];
        placed = new bool[links.Count];
    }

    /// <summary>Per unit, the top of its box: units in <paramref name="column"/> and <paramref name="band"/>, shaped as <paramref name="shapes"/>.</summary>
    public static float[] Tops(UnitLinks links, int[] column, int[] band, BoxShape[] shapes) => new BandStacking(links, column, band, shapes).Stack();

    private float[] Stack()
    {
        var bandTop = GraphLayout.Margin;
        foreach (var columns in MembersByBandAndColumn())
        {
            // Left to right: each unit lines up with what feeds it (control and value sources further left).
            foreach (var members in columns)
            {
                var wanted = members.ToDictionary(i => i, WantedTopFromSources);
                Stack(members, wanted, bandTop);
                foreach (var i in members)
                {
                    placed[i] = true;
                }
            }

            // Right to left: pure value units move next to the units that read them.
            for (var c = columns.Count - 1; c >= 0; c--)
            {
                if (columns[c].Exists(links.IsPureValue))
                {
                    var wanted = columns[c].ToDictionary(i => i, i => (float?)(links.IsPureValue(i) ? WantedTopFromReaders(i) ?? tops[i] : tops[i]));
                    Stack(columns[c], wanted, bandTop);
                }
            }

            var bottom = columns.SelectMany(members => members).Max(i => tops[i] + shapes[i].Height);
            bandTop = bottom + BandGap;
        }

        return tops;
    }

    // Per band in order, its columns in order that hold a unit, each with its units in file order.
    private List<List<List<int>>> MembersByBandAndColumn()
    {
        var bands = new List<List<List<int>>>();
        var order = Enumerable.Range(0, links.Count).OrderBy(i => band[i]).ThenBy(i => column[i]).ThenBy(i => i);
        var (lastBand, lastColumn) = (-1, -1);
        foreach (var i in order)
        {
            if (band[i] != lastBand)
            {
                bands.Add([]);
                (lastBand, lastColumn) = (band[i], -1);
            }

            if (column[i] != lastColumn)
            {
                bands[^1].Add([]);
                lastColumn = column[i];
            }

            bands[^1][^1].Add(i);
        }

        return bands;
    }

    // Where the sources already placed in this band, further left, would have the unit: the mean of their wishes, or null without any.
    private float? WantedTopFromSources(int at)
    {
        var sum = 0f;
        var count = 0;
        foreach (var source in links.ControlSources[at].Concat(links.ValueSources[at]))
        {
            if (placed[source.Unit] && column[source.Unit] < column[at] && band[source.Unit] == band[at])
            {
                sum += tops[source.Unit] + shapes[source.Unit].OutputOffset(source.OutputKey) - shapes[at].InputOffset(source.InputKey);
                count++;
            }
        }

        return count == 0 ? null : sum / count;
    }

    // Where the readers in this band, further right, would have the value unit: the mean of their wishes, or null without any.
    private float? WantedTopFromReaders(int at)
    {
        var sum = 0f;
        var count = 0;
        foreach (var read in links.Reads[at])
        {
            if (column[read.Unit] > column[at] && band[read.Unit] == band[at])
            {
                sum += tops[read.Unit] + shapes[read.Unit].InputOffset(read.InputKey) - shapes[at].OutputOffset(read.OutputKey);
                count++;
            }
        }

        return count == 0 ? null : sum / count;
    }

    // Puts a column's boxes top to bottom in order of where they want to be, each as near its wish as the one above allows.
    private void Stack(List<int> members, Dictionary<int, float?> wanted, float bandTop)
    {
        var order = members.OrderBy(i => wanted[i] ?? float.PositiveInfinity).ThenBy(i => i).ToList();
        var cursor = bandTop;
        foreach (var i in order)
        {
            var top = MathF.Max(cursor, MathF.Round(wanted[i] ?? cursor));
            tops[i] = top;
            cursor = top + shapes[i].Height + RowGap;
        }
    }
}
