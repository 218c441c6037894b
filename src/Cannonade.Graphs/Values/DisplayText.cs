namespace Cannonade.Graphs.Values;

using System.Globalization;

/// <summary>How a graph value reads as text on screen: strings as they are, numbers in invariant shortest form, true/false, null as empty.</summary>
internal static class DisplayText
{
    public static string Of(object? value) => value switch
    {
        null => string.Empty,
        string plain => plain,
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };
}
