namespace Cannonade.Studio.Editing;

/// <summary>
/// One line of the inspector: a number (or one element of a vector), a switch, a text, a colour, a
/// reference, a choice, or a value shown as it is, with the range the component's field declares.
/// <see cref="Component"/> is the index in the entry's components, or -1 for the object's own
/// position and turn. A row the file does not set shows the component's default (<see cref="IsSet"/> false).
/// </summary>
internal sealed record InspectorRow(string Label, int Component, string Field, int Element, InspectorValue Kind, double Number, bool Flag, string Text, double Minimum, double Maximum, bool Whole)
{
    /// <summary>Whether the file sets the field; otherwise the row shows the default the game uses.</summary>
    public bool IsSet { get; init; } = true;

    /// <summary>The names a choice steps through.</summary>
    public IReadOnlyList<string> Choices { get; init; } = [];

    /// <summary>The most characters a text may have.</summary>
    public int MaximumLength { get; init; } = 100;

    /// <summary>For an element of a vector: the whole vector as shown, so setting one element of a default writes the others as they were.</summary>
    public IReadOnlyList<double> Vector { get; init; } = [];

    /// <summary>The value as the inspector shows it: a number to three places, on or off, "none" for no reference, or the text cut to fit.</summary>
    public string Shown { get; } = Kind switch
    {
        InspectorValue.Number => Number.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        InspectorValue.Flag => Flag ? "on" : "off",
        InspectorValue.Reference when Text.Length == 0 => "none",
        _ => Text.Length > 22 ? Text[..21] + "..." : Text,
    };

    /// <summary><paramref name="value"/> brought into the row's range, whole for a whole-number field.</summary>
    public double Clamp(double value)
    {
        var clamped = Math.Clamp(double.IsFinite(value) ? value : Number, Minimum, Maximum);
        return Whole ? Math.Round(clamped) : clamped;
    }
}
