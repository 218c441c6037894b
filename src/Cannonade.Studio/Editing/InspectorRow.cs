namespace Cannonade.Studio.Editing;

/// <summary>
/// One line of the inspector: a number (or one element of a vector), a switch, or a text shown as
/// it is, with the range the component's field declares. <see cref="Component"/> is the index in
/// the entry's components, or -1 for the object's own position and turn.
/// </summary>
internal sealed record InspectorRow(string Label, int Component, string Field, int Element, InspectorValue Kind, double Number, bool Flag, string Text, double Minimum, double Maximum, bool Whole)
{
    /// <summary>The value as the inspector shows it: a number to three places, on or off, or the text cut to fit.</summary>
    public string Shown { get; } = Kind switch
    {
        InspectorValue.Number => Number.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        InspectorValue.Flag => Flag ? "on" : "off",
        _ => Text.Length > 22 ? Text[..21] + "..." : Text,
    };

    /// <summary><paramref name="value"/> brought into the row's range, whole for a whole-number field.</summary>
    public double Clamp(double value)
    {
        var clamped = Math.Clamp(double.IsFinite(value) ? value : Number, Minimum, Maximum);
        return Whole ? Math.Round(clamped) : clamped;
    }
}
