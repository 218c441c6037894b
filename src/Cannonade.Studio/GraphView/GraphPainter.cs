namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Graphs;

/// <summary>
/// Draws a <see cref="GraphLayout"/> on a canvas: wires as curves, then each unit as a box in its
/// category's colour titled by its catalogue entry, control ports as triangles and value ports as
/// circles in their value type's colour, each labelled. With a running graph's activity it also
/// shows glows, last values and failures. Allocates nothing beyond what the canvas does.
/// </summary>
internal static class GraphPainter
{
    private const float ControlWireWidth = 3f;
    private const float ValueWireWidth = 2f;
    private const float OverBoxWidth = 1.5f;
    private const float OverBoxFade = 0.45f;

    // Text smaller than this is unreadable at a zoom so far out; it is left out.
    private const float SmallestText = 4f;

    /// <summary>
    /// Draws <paramref name="layout"/> with its layout point (0, 0) at <paramref name="origin"/>, scaled
    /// by <paramref name="zoom"/>. With <paramref name="activity"/> and <paramref name="graph"/>, shows what
    /// that running graph did lately.
    /// </summary>
    public static void Draw(IGraphCanvas canvas, GraphLayout layout, Vector2 origin, float zoom, GraphActivity? activity = null, GraphInstance? graph = null, BoxBounds? visible = null)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        var wires = layout.Wires;
        for (var w = 0; w < wires.Count; w++)
        {
            var wire = wires[w];
            if (visible is { } seen && !seen.Overlaps(Scale(wire.Bounds, origin, zoom)))
            {
                continue;
            }

            var color = wire.IsControl ? GraphLook.ControlWire : GraphLook.ValueType(wire.From.ValueType);
            var width = (wire.IsControl ? ControlWireWidth : ValueWireWidth) * zoom;
            var points = wire.Points;
            for (var i = 1; i < points.Count; i++)
            {
                canvas.Line(origin + (points[i - 1] * zoom), origin + (points[i] * zoom), width, color);
            }
        }

        var boxes = layout.Boxes;
        for (var b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            if (visible is not { } seen || seen.Overlaps(Scale(Around(box), origin, zoom)))
            {
                DrawBox(canvas, box, origin, zoom, activity, graph);
            }
        }

        // Where a wire passes behind a box, a faint line over the box shows where it goes.
        for (var w = 0; w < wires.Count; w++)
        {
            var wire = wires[w];
            if (wire.OverBoxes.Count == 0 || (visible is { } seen && !seen.Overlaps(Scale(wire.Bounds, origin, zoom))))
            {
                continue;
            }

            var color = GraphLook.Faded(wire.IsControl ? GraphLook.ControlWire : GraphLook.ValueType(wire.From.ValueType), OverBoxFade);
            var pieces = wire.OverBoxes;
            for (var i = 0; i < pieces.Count; i++)
            {
                canvas.Line(origin + (pieces[i].From * zoom), origin + (pieces[i].To * zoom), OverBoxWidth * zoom, color);
            }
        }

        if (activity is null || graph is null)
        {
            return;
        }

        for (var b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            if (visible is not { } seen || seen.Overlaps(Scale(Around(box), origin, zoom)))
            {
                DrawActivity(canvas, box, origin, zoom, activity, graph);
            }
        }
    }

    /// <summary>Where the title of <paramref name="box"/> is drawn, in layout pixels: its top-left corner.</summary>
    public static Vector2 TitlePosition(UnitBox box) =>
        new(box.Bounds.X + GraphLayout.Padding, box.Bounds.Y + GraphLayout.Padding + GraphLayout.SurtitleSize + 3f);

    /// <summary>The band at the top of <paramref name="box"/> filled with its category's colour, in layout pixels.</summary>
    public static BoxBounds Band(UnitBox box) => box.Bounds with { Height = GraphLayout.BandHeight };

    private static void DrawBox(IGraphCanvas canvas, UnitBox box, Vector2 origin, float zoom, GraphActivity? activity, GraphInstance? graph)
    {
        var category = GraphLook.Category(box.Catalogue.Category);
        var failed = activity is not null && graph is not null && activity.Failure(graph, box.Unit) is not null;
        var bounds = Scale(box.Bounds, origin, zoom);
        canvas.FillRectangle(bounds, failed ? GraphLook.FailedBody : GraphLook.Body(category));
        canvas.FillRectangle(Scale(Band(box), origin, zoom), category);
        canvas.OutlineRectangle(bounds, MathF.Max(1f, zoom), GraphLook.Outline);

        var glow = activity is not null && graph is not null ? activity.Glow(graph, box.Unit) : 0f;
        if (glow > 0f)
        {
            var spread = 3f * zoom;
            var around = new BoxBounds(bounds.X - spread, bounds.Y - spread, bounds.Width + (2 * spread), bounds.Height + (2 * spread));
            canvas.OutlineRectangle(around, (2f + (3f * glow)) * zoom, GraphLook.Faded(GraphLook.Glow, 0.5f + (0.5f * glow)));
        }

        var left = origin.X + ((box.Bounds.X + GraphLayout.Padding) * zoom);
        Text(canvas, box.Catalogue.Surtitle, new Vector2(left, origin.Y + ((box.Bounds.Y + GraphLayout.Padding) * zoom)), GraphLayout.SurtitleSize * zoom, GraphLook.Ink);
        Text(canvas, box.Catalogue.ShortTitle, origin + (TitlePosition(box) * zoom), GraphLayout.TitleSize * zoom, GraphLook.Ink);
        Text(canvas, box.Caption, new Vector2(left, origin.Y + ((box.Bounds.Bottom - GraphLayout.FooterHeight + 3f) * zoom)), GraphLayout.LabelSize * zoom, GraphLook.Faded(GraphLook.DimInk, 0.7f));

        var ports = box.Ports;
        for (var p = 0; p < ports.Count; p++)
        {
            DrawPort(canvas, ports[p], origin, zoom);
        }
    }

    private static void DrawPort(IGraphCanvas canvas, PortPlace port, Vector2 origin, float zoom)
    {
        var centre = origin + (port.Position * zoom);
        var radius = GraphLayout.PortRadius * zoom;
        if (port.IsControl)
        {
            // Pointing the way flows go: into the box on the left, out of it on the right.
            canvas.Triangle(centre + new Vector2(-radius, -radius * 1.1f), centre + new Vector2(-radius, radius * 1.1f), centre + new Vector2(radius, 0f), GraphLook.Ink);
        }
        else
        {
            canvas.Circle(centre, radius + MathF.Max(1f, zoom), GraphLook.Outline);
            canvas.Circle(centre, radius, GraphLook.ValueType(port.ValueType));
        }

        var size = GraphLayout.LabelSize * zoom;
        var inset = (GraphLayout.PortRadius + 6f) * zoom;
        var top = centre.Y - (size * 0.55f);
        var x = port.IsInput ? centre.X + inset : centre.X - inset - canvas.TextWidth(port.Label, size);
        Text(canvas, port.Label, new Vector2(x, top), size, GraphLook.DimInk);
    }

    private static void DrawActivity(IGraphCanvas canvas, UnitBox box, Vector2 origin, float zoom, GraphActivity activity, GraphInstance graph)
    {
        var size = GraphLayout.LabelSize * zoom;
        var ports = box.Ports;
        for (var p = 0; p < ports.Count; p++)
        {
            var port = ports[p];
            if (port.IsControl || !port.IsInput || activity.LastValue(graph, box.Unit, port.Key) is not { } text)
            {
                continue;
            }

            var centre = origin + (port.Position * zoom);
            var width = canvas.TextWidth(text, size);
            var tag = new BoxBounds(centre.X - ((GraphLayout.PortRadius + 6f) * zoom) - width - (6f * zoom), centre.Y - (size * 0.7f), width + (6f * zoom), size * 1.4f);
            canvas.FillRectangle(tag, GraphLook.ValueTag);
            Text(canvas, text, new Vector2(tag.X + (3f * zoom), centre.Y - (size * 0.55f)), size, GraphLook.ValueType(port.ValueType));
        }

        if (activity.Failure(graph, box.Unit) is { } message)
        {
            var width = canvas.TextWidth(message, size);
            var under = new BoxBounds(origin.X + (box.Bounds.X * zoom), origin.Y + ((box.Bounds.Bottom + 4f) * zoom), width + (10f * zoom), size * 1.6f);
            canvas.FillRectangle(under, GraphLook.FailedBody);
            Text(canvas, message, new Vector2(under.X + (5f * zoom), under.Y + (size * 0.3f)), size, GraphLook.FailureInk);
        }
    }

    private static void Text(IGraphCanvas canvas, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (size >= SmallestText)
        {
            canvas.Text(text, topLeft, size, color);
        }
    }

    // A box with room for its glow, its value tags to the left and a failure line under it.
    private static BoxBounds Around(UnitBox box) =>
        new(box.Bounds.X - 220f, box.Bounds.Y - 8f, box.Bounds.Width + 228f, box.Bounds.Height + 40f);

    private static BoxBounds Scale(BoxBounds bounds, Vector2 origin, float zoom) =>
        new(origin.X + (bounds.X * zoom), origin.Y + (bounds.Y * zoom), bounds.Width * zoom, bounds.Height * zoom);

}
