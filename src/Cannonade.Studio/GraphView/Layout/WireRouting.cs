namespace Cannonade.Studio.GraphView.Layout;

using System.Numerics;

/// <summary>
/// The wires between placed boxes: control connections (in unit and port order), then value
/// connections (in the order of the reading inputs). Each is a cubic curve leaving its output
/// rightwards and entering its input from the left, and knows the pieces of itself that pass over
/// a box's body, so the painter can mark them there.
/// </summary>
internal static class WireRouting
{
    private const int CurveSegments = 24;

    /// <summary>The wires of <paramref name="links"/>' connections between <paramref name="boxes"/> (one per unit, in file order).</summary>
    public static Wire[] Route(UnitLinks links, UnitBox[] boxes)
    {
        var wires = new List<Wire>();
        for (var i = 0; i < links.Count; i++)
        {
            foreach (var target in links.ControlTargets[i])
            {
                wires.Add(Connect(boxes[i].FindPort(target.OutputKey, isInput: false)!, boxes[target.Unit].FindPort(target.InputKey, isInput: true)!));
            }
        }

        for (var i = 0; i < links.Count; i++)
        {
            foreach (var source in links.ValueSources[i])
            {
                wires.Add(Connect(boxes[source.Unit].FindPort(source.OutputKey, isInput: false)!, boxes[i].FindPort(source.InputKey, isInput: true)!));
            }
        }

        var bodies = new BoxBodies(boxes);
        for (var i = 0; i < wires.Count; i++)
        {
            wires[i] = wires[i] with { OverBoxes = bodies.Under(wires[i]) };
        }

        return [.. wires];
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
}
