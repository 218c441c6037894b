namespace Cannonade.Studio.GraphView.Layout;

using System.Numerics;
using Cannonade.Graphs.Units;

/// <summary>A unit box's size and its ports' rows, before the box has a place.</summary>
internal sealed record BoxShape(float Width, float Height, BoxShape.Port[] Inputs, BoxShape.Port[] Outputs)
{
    private const float MinimumWidth = 120f;
    private const float LabelInset = GraphLayout.PortRadius + 6f;
    private const float LabelGap = 18f;

    /// <summary>
    /// The shape of <paramref name="unit"/>'s box: wide enough for its titles from
    /// <paramref name="entry"/>, its caption and its widest pair of port labels as
    /// <paramref name="measureWidth"/> measures them, one row per port on its longer side.
    /// </summary>
    public static BoxShape Of(Unit unit, UnitCatalogueEntry entry, Func<string, float, float> measureWidth)
    {
        var inputs = unit.ControlInputs.Select(port => new Port(port.Key, IsControl: true, null, port.Key))
            .Concat(unit.ValueInputs.Select(port => new Port(port.Key, IsControl: false, port.ValueType, GraphLayout.PortLabel(port))))
            .ToArray();
        var outputs = unit.ControlOutputs.Select(port => new Port(port.Key, IsControl: true, null, port.Key))
            .Concat(unit.ValueOutputs.Select(port => new Port(port.Key, IsControl: false, port.ValueType, port.Key)))
            .ToArray();
        var widestInput = inputs.Length == 0 ? 0f : inputs.Max(port => measureWidth(port.Label, GraphLayout.LabelSize));
        var widestOutput = outputs.Length == 0 ? 0f : outputs.Max(port => measureWidth(port.Label, GraphLayout.LabelSize));
        var width = Max(
            MinimumWidth,
            measureWidth(entry.Surtitle, GraphLayout.SurtitleSize) + (2 * GraphLayout.Padding),
            measureWidth(entry.ShortTitle, GraphLayout.TitleSize) + (2 * GraphLayout.Padding),
            measureWidth(GraphLayout.Caption(unit), GraphLayout.LabelSize) + (2 * GraphLayout.Padding),
            widestInput + widestOutput + (2 * LabelInset) + LabelGap);
        var rows = Math.Max(inputs.Length, outputs.Length);
        var height = GraphLayout.HeaderHeight + (rows * GraphLayout.RowHeight) + GraphLayout.FooterHeight;
        return new BoxShape(MathF.Ceiling(width), height, inputs, outputs);
    }

    /// <summary>How far below the box's top the input <paramref name="key"/> sits (the first row when there is no such input).</summary>
    public float InputOffset(string key) => RowOffset(Array.FindIndex(Inputs, port => port.Key == key));

    /// <summary>How far below the box's top the output <paramref name="key"/> sits (the first row when there is no such output).</summary>
    public float OutputOffset(string key) => RowOffset(Array.FindIndex(Outputs, port => port.Key == key));

    /// <summary>The ports of the box placed at <paramref name="bounds"/>: inputs down its left edge, then outputs down its right.</summary>
    public PortPlace[] Ports(BoxBounds bounds) =>
        [
            .. Inputs.Select((port, row) => new PortPlace(port.Key, port.IsControl, IsInput: true, port.ValueType, new Vector2(bounds.X, bounds.Y + RowOffset(row)), port.Label)),
            .. Outputs.Select((port, row) => new PortPlace(port.Key, port.IsControl, IsInput: false, port.ValueType, new Vector2(bounds.Right, bounds.Y + RowOffset(row)), port.Label)),
        ];

    private static float RowOffset(int row) => GraphLayout.HeaderHeight + (Math.Max(row, 0) * GraphLayout.RowHeight) + (GraphLayout.RowHeight * 0.5f);

    private static float Max(params ReadOnlySpan<float> values)
    {
        var most = float.MinValue;
        foreach (var value in values)
        {
            most = MathF.Max(most, value);
        }

        return most;
    }

    /// <summary>One port's row: its key, whether it is a control port, its value type, and the label beside it.</summary>
    public sealed record Port(string Key, bool IsControl, Type? ValueType, string Label);
}
