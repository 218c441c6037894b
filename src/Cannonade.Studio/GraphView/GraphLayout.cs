namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Graphs;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Units;
using Cannonade.Studio.GraphView.Layout;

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

    private const float ColumnGap = 80f;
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
        var links = new UnitLinks(units);
        var entries = units.Select(catalogue).ToArray();
        var shapes = units.Select((unit, i) => BoxShape.Of(unit, entries[i], measureWidth)).ToArray();
        var columns = FlowColumns.Of(links);
        var layers = columns.Column;
        var bands = FlowBands.Of(links, columns);
        var tops = BandStacking.Tops(links, layers, bands, shapes);

        var widest = new float[columns.Count];
        for (var i = 0; i < units.Count; i++)
        {
            widest[layers[i]] = MathF.Max(widest[layers[i]], shapes[i].Width);
        }

        var columnX = new float[columns.Count];
        var x = Margin;
        for (var column = 0; column < columnX.Length; column++)
        {
            columnX[column] = x;
            x += widest[column] + ColumnGap;
        }

        var corners = StripWrap.Corners(layers, bands, tops, shapes, columnX);
        var boxes = new UnitBox[units.Count];
        for (var i = 0; i < units.Count; i++)
        {
            var bounds = new BoxBounds(corners[i].X, corners[i].Y, shapes[i].Width, shapes[i].Height);
            boxes[i] = new UnitBox(units[i], entries[i], Caption(units[i]), layers[i], bounds, shapes[i].Ports(bounds));
        }

        var wires = WireRouting.Route(links, boxes);
        var width = boxes.Length == 0 ? 2 * Margin : boxes.Max(box => box.Bounds.Right) + Margin;
        var height = boxes.Length == 0 ? 2 * Margin : boxes.Max(box => box.Bounds.Bottom) + Margin;
        var size = new Vector2(MathF.Ceiling(width), MathF.Ceiling(height));
        // The first flow from its event on, in the strip it starts in: values read from further left,
        // or parts wrapped to a strip below, would frame empty space and leave the event out of view.
        var roots = columns.Roots;
        var firstStrip = roots.Length == 0 ? 0 : layers[roots[0]] / StripWrap.ColumnsPerStrip;
        var firstFlow = roots.Length == 0
            ? boxes
            : boxes.Where((_, i) => bands[i] == 0 && layers[i] / StripWrap.ColumnsPerStrip == firstStrip && layers[i] >= layers[roots[0]] - 1);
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
}
