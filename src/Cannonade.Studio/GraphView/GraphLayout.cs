namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Graphs;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Units;

/// <summary>
/// Where every unit and connection of a graph is drawn, in layout pixels. Columns follow control
/// flow left to right: event units (and other units no flow enters) share the first column of
/// control units, every other unit with control ports stands in the column of its longest control
/// path from them (a loop back through a Wait does not count), and a pure value unit one column left
/// of its earliest reader (so values read by a first unit push the control columns right). Each flow
/// start heads a band of its own, bands in file order one under another; within a band a unit lines
/// up with what feeds it, ties by file order. Every 12 columns the picture wraps to a strip below.
/// Only lists in file order are walked, never a hash order, so the same graph and text measure
/// always give the same layout. Immutable; cache it per graph.
/// </summary>
internal sealed class GraphLayout
{
    /// <summary>Pixel height of the small line above a unit's title.</summary>
    public const float SurtitleSize = 11f;

    /// <summary>Pixel height of a unit's title.</summary>
    public const float TitleSize = 16f;

    /// <summary>Pixel height of port labels and of the unit id under them.</summary>
    public const float LabelSize = 12f;

    /// <summary>The space between a box's edge and its text.</summary>
    public const float Padding = 9f;

    /// <summary>The height of the band at the top of a box holding its titles.</summary>
    public const float HeaderHeight = Padding + SurtitleSize + 3f + TitleSize + 7f;

    /// <summary>The height of the band at the top of a box filled with its category's colour.</summary>
    public const float BandHeight = HeaderHeight - 4f;

    /// <summary>The height of one row of ports.</summary>
    public const float RowHeight = 19f;

    /// <summary>The height of the line at the bottom of a box naming the unit's id.</summary>
    public const float FooterHeight = LabelSize + 8f;

    /// <summary>The radius of a port's mark.</summary>
    public const float PortRadius = 5f;

    /// <summary>The empty border around the whole picture.</summary>
    public const float Margin = 24f;

    private const float MinimumBoxWidth = 120f;
    private const float ColumnGap = 80f;
    private const float RowGap = 22f;
    private const float BandGap = 44f;
    private const float StripGap = 90f;
    private const int ColumnsPerStrip = 12;
    private const float LabelInset = PortRadius + 6f;
    private const float LabelGap = 18f;
    private const int CurveSegments = 24;
    private const int LongestDefault = 22;

    // Event names are what a designer looks for in a picture: every shipped one fits whole.
    private const int LongestEventName = 30;

    private GraphLayout(GraphDefinition graph, IReadOnlyList<UnitBox> boxes, IReadOnlyList<Wire> wires, Vector2 size, BoxBounds firstBand)
    {
        Graph = graph;
        Boxes = boxes;
        Wires = wires;
        Size = size;
        FirstBand = firstBand;
    }

    /// <summary>The graph laid out.</summary>
    public GraphDefinition Graph { get; }

    /// <summary>One box per unit, in the graph's file order.</summary>
    public IReadOnlyList<UnitBox> Boxes { get; }

    /// <summary>Control connections (in unit and port order), then value connections (in the order of the reading inputs).</summary>
    public IReadOnlyList<Wire> Wires { get; }

    /// <summary>The size of the whole picture, margins included.</summary>
    public Vector2 Size { get; }

    /// <summary>
    /// Around the boxes of the first flow's band (the first event in the file and what it runs, from the
    /// event's column on, in the strip the event is in), with the picture's margin: what the live view frames first. The whole picture for a graph without boxes.
    /// </summary>
    public BoxBounds FirstBand { get; }

    /// <summary>The box of the unit with <paramref name="id"/>, or null.</summary>
    public UnitBox? FindBox(string id)
    {
        foreach (var box in Boxes)
        {
            if (box.Unit.Id == id)
            {
                return box;
            }
        }

        return null;
    }

    /// <summary>
    /// Lays out <paramref name="graph"/>. <paramref name="catalogue"/> gives each unit's titles
    /// (from its type name); <paramref name="measureWidth"/> gives the pixel width of a text at a
    /// pixel height, as the canvas will draw it.
    /// </summary>
    public static GraphLayout Build(GraphDefinition graph, Func<Unit, UnitCatalogueEntry> catalogue, Func<string, float, float> measureWidth)
    {
        var units = graph.Units;
        var index = new Dictionary<Unit, int>(units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            index.Add(units[i], i);
        }

        var entries = units.Select(catalogue).ToArray();
        var shapes = units.Select((unit, i) => Measure(unit, entries[i], measureWidth)).ToArray();
        var (layers, forward, roots) = Layers(units, index);
        var bands = Bands(units, layers, forward, roots, index);
        var tops = new float[units.Count];
        var columns = layers.Length == 0 ? 0 : layers.Max() + 1;
        var bandCount = bands.Length == 0 ? 0 : bands.Max() + 1;

        var columnX = new float[columns];
        var x = Margin;
        for (var column = 0; column < columns; column++)
        {
            columnX[column] = x;
            var widths = Enumerable.Range(0, units.Count).Where(i => layers[i] == column).Select(i => shapes[i].Width).DefaultIfEmpty(0f).Max();
            x += widths + ColumnGap;
        }

        // Each flow's band lies under the one before; within a band, columns are stacked top to bottom.
        var bandTop = Margin;
        var placed = new bool[units.Count];
        for (var band = 0; band < bandCount; band++)
        {
            var members = Enumerable.Range(0, columns)
                .Select(column => Enumerable.Range(0, units.Count).Where(i => layers[i] == column && bands[i] == band).ToList())
                .ToArray();

            // Left to right: each unit lines up with what feeds it (control and value sources further left).
            for (var column = 0; column < columns; column++)
            {
                var wanted = members[column].ToDictionary(i => i, i => WantedTopFromSources(units, i, shapes, tops, placed, index, layers, bands));
                Stack(members[column], wanted, shapes, tops, bandTop);
                foreach (var i in members[column])
                {
                    placed[i] = true;
                }
            }

            // Right to left: pure value units move next to the units that read them.
            for (var column = columns - 1; column >= 0; column--)
            {
                if (members[column].Any(i => IsPureValue(units[i])))
                {
                    var wanted = members[column].ToDictionary(i => i, i => (float?)(IsPureValue(units[i]) ? WantedTopFromReaders(units, i, shapes, tops, layers, bands) ?? tops[i] : tops[i]));
                    Stack(members[column], wanted, shapes, tops, bandTop);
                }
            }

            var bottom = members.SelectMany(column => column).Select(i => tops[i] + shapes[i].Height).DefaultIfEmpty(bandTop).Max();
            bandTop = bottom + BandGap;
        }

        var placedAt = Wrap(layers, bands, tops, shapes, columnX, bandCount);
        var boxes = new UnitBox[units.Count];
        for (var i = 0; i < units.Count; i++)
        {
            var bounds = new BoxBounds(placedAt[i].X, placedAt[i].Y, shapes[i].Width, shapes[i].Height);
            boxes[i] = new UnitBox(units[i], entries[i], Caption(units[i]), layers[i], bounds, shapes[i].Ports(bounds));
        }

        var wires = Connections(units, boxes, index);
        var width = boxes.Length == 0 ? 2 * Margin : boxes.Max(box => box.Bounds.Right) + Margin;
        var height = boxes.Length == 0 ? 2 * Margin : boxes.Max(box => box.Bounds.Bottom) + Margin;
        var size = new Vector2(MathF.Ceiling(width), MathF.Ceiling(height));
        // The first flow from its event on, in the strip it starts in: values read from further left,
        // or parts wrapped to a strip below, would frame empty space and leave the event out of view.
        var firstFlow = roots.Length == 0
            ? boxes
            : boxes.Where((_, i) => bands[i] == 0 && layers[i] / ColumnsPerStrip == layers[roots[0]] / ColumnsPerStrip && layers[i] >= layers[roots[0]] - 1);
        return new GraphLayout(graph, boxes, wires, size, Around(firstFlow, size));
    }

    // The boxes' bounds grown by the margin, kept inside the picture.
    private static BoxBounds Around(IEnumerable<UnitBox> boxes, Vector2 size)
    {
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var box in boxes)
        {
            (left, top) = (MathF.Min(left, box.Bounds.X), MathF.Min(top, box.Bounds.Y));
            (right, bottom) = (MathF.Max(right, box.Bounds.Right), MathF.Max(bottom, box.Bounds.Bottom));
        }

        if (left > right)
        {
            return new BoxBounds(0f, 0f, size.X, size.Y);
        }

        (left, top) = (MathF.Max(0f, left - Margin), MathF.Max(0f, top - Margin));
        (right, bottom) = (MathF.Min(size.X, right + Margin), MathF.Min(size.Y, bottom + Margin));
        return new BoxBounds(left, top, right - left, bottom - top);
    }

    /// <summary>A unit without control ports: it only computes values on demand.</summary>
    public static bool IsPureValue(Unit unit) => unit.ControlInputs.Count == 0 && unit.ControlOutputs.Count == 0;

    /// <summary>The text beside a port: its key, and for an unconnected value input with a default, that default.</summary>
    public static string PortLabel(Graphs.Ports.ValueInput input)
    {
        if (input.Source is not null || !input.HasDefault || input.DefaultValue is null)
        {
            return input.Key;
        }

        var text = UnitCatalogueListing.DefaultText(input.DefaultValue);
        if (input.DefaultValue is not (string or bool or IFormattable))
        {
            return input.Key;
        }

        return $"{input.Key} = {Shorten(text, LongestDefault)}";
    }

    /// <summary>The line at the bottom of a unit's box: its id, and the name a custom event listener listens for.</summary>
    public static string Caption(Unit unit) =>
        unit is CustomEvent listener ? $"{unit.Id}: \"{Shorten(listener.TrimmedName, LongestEventName)}\"" : unit.Id;

    /// <summary><paramref name="text"/> cut to <paramref name="length"/> characters, ending in "..." when longer (the fonts hold ASCII only).</summary>
    public static string Shorten(string text, int length) =>
        text.Length <= length ? text : string.Concat(text.AsSpan(0, length - 3), "...");

    // Columns by control flow; see the class summary.
    private static (int[] Layers, List<int>[] Forward, int[] Roots) Layers(IReadOnlyList<Unit> units, Dictionary<Unit, int> index)
    {
        var count = units.Count;
        var successors = new List<int>[count];
        var incoming = new int[count];
        for (var i = 0; i < count; i++)
        {
            successors[i] = [];
            foreach (var output in units[i].ControlOutputs)
            {
                if (output.Target is { } target && index.TryGetValue(target.Unit, out var next))
                {
                    successors[i].Add(next);
                    incoming[next]++;
                }
            }
        }

        // Edges that close a control loop (back to a unit on the current path) are left out.
        var forward = successors.Select(_ => new List<int>()).ToArray();
        var state = new byte[count];
        var candidates = Enumerable.Range(0, count).Where(i => units[i] is EventUnit)
            .Concat(Enumerable.Range(0, count).Where(i => units[i] is not EventUnit && incoming[i] == 0 && !IsPureValue(units[i])))
            .Concat(Enumerable.Range(0, count).Where(i => !IsPureValue(units[i])));
        var roots = new List<int>();
        foreach (var root in candidates)
        {
            if (state[root] == 0)
            {
                roots.Add(root);
                Visit(root, successors, forward, state);
            }
        }

        var layers = new int[count];
        var pending = new int[count];
        for (var i = 0; i < count; i++)
        {
            foreach (var next in forward[i])
            {
                pending[next]++;
            }
        }

        var ready = new SortedSet<int>(Enumerable.Range(0, count).Where(i => pending[i] == 0 && !IsPureValue(units[i])));
        while (ready.Count > 0)
        {
            var at = ready.Min;
            ready.Remove(at);
            foreach (var next in forward[at])
            {
                layers[next] = Math.Max(layers[next], layers[at] + 1);
                if (--pending[next] == 0)
                {
                    ready.Add(next);
                }
            }
        }

        var readers = new List<int>[count];
        for (var i = 0; i < count; i++)
        {
            readers[i] = [];
        }

        for (var i = 0; i < count; i++)
        {
            foreach (var input in units[i].ValueInputs)
            {
                if (input.Source is { } source && index.TryGetValue(source.Unit, out var from) && !readers[from].Contains(i))
                {
                    readers[from].Add(i);
                }
            }
        }

        var done = new bool[count];
        for (var i = 0; i < count; i++)
        {
            if (IsPureValue(units[i]))
            {
                PureLayer(i, units, readers, layers, done, new HashSet<int>());
            }
        }

        var least = count == 0 ? 0 : layers.Min();
        return (layers.Select(layer => layer - least).ToArray(), forward, [.. roots]);
    }

    // Long flows wrap: every few columns start a strip under the one before, so a picture stays
    // about as wide as a screen. In each strip the bands it holds follow one another without gaps.
    private static Vector2[] Wrap(int[] layers, int[] bands, float[] tops, Shape[] shapes, float[] columnX, int bandCount)
    {
        var placedAt = new Vector2[layers.Length];
        var strips = layers.Length == 0 ? 0 : (layers.Max() / ColumnsPerStrip) + 1;
        var stripTop = Margin;
        for (var strip = 0; strip < strips; strip++)
        {
            var y = stripTop;
            for (var band = 0; band < bandCount; band++)
            {
                var members = Enumerable.Range(0, layers.Length).Where(i => layers[i] / ColumnsPerStrip == strip && bands[i] == band).ToList();
                if (members.Count == 0)
                {
                    continue;
                }

                var least = members.Min(i => tops[i]);
                foreach (var i in members)
                {
                    placedAt[i] = new Vector2(columnX[layers[i]] - columnX[strip * ColumnsPerStrip] + Margin, tops[i] - least + y);
                }

                y += members.Max(i => tops[i] + shapes[i].Height) - least + BandGap;
            }

            stripTop = y - BandGap + StripGap;
        }

        return placedAt;
    }

    // The band of each unit: one per flow start, holding what that start reaches first (in start
    // order); a pure value unit joins the band of its earliest reader; unread ones share a last band.
    private static int[] Bands(IReadOnlyList<Unit> units, int[] layers, List<int>[] forward, int[] roots, Dictionary<Unit, int> index)
    {
        var count = units.Count;
        var bands = Enumerable.Repeat(-1, count).ToArray();
        for (var band = 0; band < roots.Length; band++)
        {
            var queue = new Queue<int>();
            queue.Enqueue(roots[band]);
            bands[roots[band]] = band;
            while (queue.Count > 0)
            {
                foreach (var next in forward[queue.Dequeue()])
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
        var order = Enumerable.Range(0, count).Where(i => IsPureValue(units[i])).OrderByDescending(i => layers[i]).ThenBy(i => i);
        foreach (var i in order)
        {
            var reader = -1;
            for (var candidate = 0; candidate < count; candidate++)
            {
                if (bands[candidate] >= 0 && layers[candidate] > layers[i] && units[candidate].ValueInputs.Any(input => input.Source?.Unit == units[i])
                    && (reader < 0 || layers[candidate] < layers[reader]))
                {
                    reader = candidate;
                }
            }

            bands[i] = reader >= 0 ? bands[reader] : roots.Length;
        }

        // Number the bands in use from 0, in order.
        var used = bands.Distinct().Order().ToList();
        return bands.Select(band => used.IndexOf(band)).ToArray();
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

    private static int PureLayer(int unit, IReadOnlyList<Unit> units, List<int>[] readers, int[] layers, bool[] done, HashSet<int> visiting)
    {
        if (done[unit] || !IsPureValue(units[unit]))
        {
            return layers[unit];
        }

        if (!visiting.Add(unit))
        {
            return 0;
        }

        var earliest = int.MaxValue;
        foreach (var reader in readers[unit])
        {
            earliest = Math.Min(earliest, PureLayer(reader, units, readers, layers, done, visiting));
        }

        layers[unit] = earliest == int.MaxValue ? 0 : earliest - 1;
        done[unit] = true;
        return layers[unit];
    }

    private static float? WantedTopFromSources(IReadOnlyList<Unit> units, int at, Shape[] shapes, float[] tops, bool[] placed, Dictionary<Unit, int> index, int[] layers, int[] bands)
    {
        var sum = 0f;
        var count = 0;
        foreach (var source in SourcesOf(units, units[at], index))
        {
            if (placed[source.Unit] && layers[source.Unit] < layers[at] && bands[source.Unit] == bands[at])
            {
                sum += tops[source.Unit] + shapes[source.Unit].OutputOffset(source.OutputKey) - shapes[at].InputOffset(source.InputKey);
                count++;
            }
        }

        return count == 0 ? null : sum / count;
    }

    private static float? WantedTopFromReaders(IReadOnlyList<Unit> units, int at, Shape[] shapes, float[] tops, int[] layers, int[] bands)
    {
        var sum = 0f;
        var count = 0;
        for (var readerIndex = 0; readerIndex < units.Count; readerIndex++)
        {
            var reader = units[readerIndex];
            if (layers[readerIndex] <= layers[at] || bands[readerIndex] != bands[at])
            {
                continue;
            }

            foreach (var input in reader.ValueInputs)
            {
                if (input.Source?.Unit == units[at])
                {
                    sum += tops[readerIndex] + shapes[readerIndex].InputOffset(input.Key) - shapes[at].OutputOffset(input.Source.Key);
                    count++;
                }
            }
        }

        return count == 0 ? null : sum / count;
    }

    private static IEnumerable<(int Unit, string OutputKey, string InputKey)> SourcesOf(IReadOnlyList<Unit> units, Unit unit, Dictionary<Unit, int> index)
    {
        for (var otherIndex = 0; otherIndex < units.Count; otherIndex++)
        {
            foreach (var output in units[otherIndex].ControlOutputs)
            {
                if (output.Target?.Unit == unit)
                {
                    yield return (otherIndex, output.Key, output.Target.Key);
                }
            }
        }

        foreach (var input in unit.ValueInputs)
        {
            if (input.Source is { } source && index.TryGetValue(source.Unit, out var from))
            {
                yield return (from, source.Key, input.Key);
            }
        }
    }

    // Puts a column's boxes top to bottom in order of where they want to be, each as near its wish as the one above allows.
    private static void Stack(List<int> column, Dictionary<int, float?> wanted, Shape[] shapes, float[] tops, float bandTop)
    {
        var order = column.OrderBy(i => wanted[i] ?? float.PositiveInfinity).ThenBy(i => i).ToList();
        var cursor = bandTop;
        foreach (var i in order)
        {
            var top = MathF.Max(cursor, MathF.Round(wanted[i] ?? cursor));
            tops[i] = top;
            cursor = top + shapes[i].Height + RowGap;
        }
    }

    private static Wire[] Connections(IReadOnlyList<Unit> units, UnitBox[] boxes, Dictionary<Unit, int> index)
    {
        var wires = new List<Wire>();
        for (var i = 0; i < units.Count; i++)
        {
            foreach (var output in units[i].ControlOutputs)
            {
                if (output.Target is { } target && index.TryGetValue(target.Unit, out var to))
                {
                    wires.Add(Connect(boxes[i].FindPort(output.Key, isInput: false)!, boxes[to].FindPort(target.Key, isInput: true)!));
                }
            }
        }

        for (var i = 0; i < units.Count; i++)
        {
            foreach (var input in units[i].ValueInputs)
            {
                if (input.Source is { } source && index.TryGetValue(source.Unit, out var from))
                {
                    wires.Add(Connect(boxes[from].FindPort(source.Key, isInput: false)!, boxes[i].FindPort(input.Key, isInput: true)!));
                }
            }
        }

        for (var i = 0; i < wires.Count; i++)
        {
            wires[i] = wires[i] with { OverBoxes = OverBoxes(wires[i], boxes) };
        }

        return [.. wires];
    }

    // The curve's pieces over the boxes' bodies (under the band, which stays the category's colour
    // alone), in box order then along the curve.
    private static (Vector2 From, Vector2 To)[] OverBoxes(Wire wire, UnitBox[] boxes)
    {
        var pieces = new List<(Vector2 From, Vector2 To)>();
        var points = wire.Points;
        foreach (var box in boxes)
        {
            var body = new BoxBounds(box.Bounds.X, box.Bounds.Y + BandHeight, box.Bounds.Width, box.Bounds.Height - BandHeight);
            if (!body.Overlaps(wire.Bounds))
            {
                continue;
            }

            for (var i = 1; i < points.Count; i++)
            {
                if (Clip(points[i - 1], points[i], body) is { } piece)
                {
                    pieces.Add(piece);
                }
            }
        }

        return [.. pieces];
    }

    // What of the segment lies inside the rectangle (Liang-Barsky), or null when it is outside or only touches it.
    private static (Vector2 From, Vector2 To)? Clip(Vector2 from, Vector2 to, BoxBounds inside)
    {
        var along = to - from;
        var (enter, leave) = (0f, 1f);
        ReadOnlySpan<(float Direction, float Room)> edges =
        [
            (-along.X, from.X - inside.X),
            (along.X, inside.Right - from.X),
            (-along.Y, from.Y - inside.Y),
            (along.Y, inside.Bottom - from.Y),
        ];
        foreach (var (direction, room) in edges)
        {
            if (direction == 0f)
            {
                if (room < 0f)
                {
                    return null;
                }

                continue;
            }

            var t = room / direction;
            if (direction < 0f)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
        }

        // Less than a pixel inside: a wire ending at its port on the box's edge.
        return (leave - enter) * along.Length() < 1f ? null : (from + (along * enter), from + (along * leave));
    }

    // A cubic curve leaving the output rightwards and entering the input from the left; a wire going back bends out further.
    private static Wire Connect(PortPlace from, PortPlace to)
    {
        var start = from.Position;
        var end = to.Position;
        var reach = MathF.Max(40f, MathF.Abs(end.X - start.X) * 0.5f);
        if (end.X < start.X + 20f)
        {
            reach = MathF.Max(reach, 90f);
        }

        var first = start + new Vector2(reach, 0f);
        var second = end - new Vector2(reach, 0f);
        var points = new Vector2[CurveSegments + 1];
        for (var step = 0; step <= CurveSegments; step++)
        {
            var t = step / (float)CurveSegments;
            var u = 1f - t;
            points[step] = (u * u * u * start) + (3f * u * u * t * first) + (3f * u * t * t * second) + (t * t * t * end);
        }

        return new Wire(from, to, points);
    }

    private static Shape Measure(Unit unit, UnitCatalogueEntry entry, Func<string, float, float> measureWidth)
    {
        var inputs = unit.ControlInputs.Select(port => (port.Key, IsControl: true, (Type?)null, Label: port.Key))
            .Concat(unit.ValueInputs.Select(port => (port.Key, IsControl: false, (Type?)port.ValueType, Label: PortLabel(port))))
            .ToArray();
        var outputs = unit.ControlOutputs.Select(port => (port.Key, IsControl: true, (Type?)null, Label: port.Key))
            .Concat(unit.ValueOutputs.Select(port => (port.Key, IsControl: false, (Type?)port.ValueType, Label: port.Key)))
            .ToArray();
        var widestInput = inputs.Length == 0 ? 0f : inputs.Max(port => measureWidth(port.Label, LabelSize));
        var widestOutput = outputs.Length == 0 ? 0f : outputs.Max(port => measureWidth(port.Label, LabelSize));
        var width = Max(
            MinimumBoxWidth,
            measureWidth(entry.Surtitle, SurtitleSize) + (2 * Padding),
            measureWidth(entry.ShortTitle, TitleSize) + (2 * Padding),
            measureWidth(Caption(unit), LabelSize) + (2 * Padding),
            widestInput + widestOutput + (2 * LabelInset) + LabelGap);
        var rows = Math.Max(inputs.Length, outputs.Length);
        var height = HeaderHeight + (rows * RowHeight) + FooterHeight;
        return new Shape(MathF.Ceiling(width), height, inputs, outputs);
    }

    private static float Max(params ReadOnlySpan<float> values)
    {
        var most = float.MinValue;
        foreach (var value in values)
        {
            most = MathF.Max(most, value);
        }

        return most;
    }

    // A box's size and its ports' rows, before the box has a place.
    private sealed record Shape(
        float Width,
        float Height,
        (string Key, bool IsControl, Type? ValueType, string Label)[] Inputs,
        (string Key, bool IsControl, Type? ValueType, string Label)[] Outputs)
    {
        public float InputOffset(string key) => RowOffset(Array.FindIndex(Inputs, port => port.Key == key));

        public float OutputOffset(string key) => RowOffset(Array.FindIndex(Outputs, port => port.Key == key));

        public PortPlace[] Ports(BoxBounds bounds) =>
            [
                .. Inputs.Select((port, row) => new PortPlace(port.Key, port.IsControl, IsInput: true, port.ValueType, new Vector2(bounds.X, bounds.Y + RowOffset(row)), port.Label)),
                .. Outputs.Select((port, row) => new PortPlace(port.Key, port.IsControl, IsInput: false, port.ValueType, new Vector2(bounds.Right, bounds.Y + RowOffset(row)), port.Label)),
            ];

        private static float RowOffset(int row) => HeaderHeight + (Math.Max(row, 0) * RowHeight) + (RowHeight * 0.5f);
    }
}
