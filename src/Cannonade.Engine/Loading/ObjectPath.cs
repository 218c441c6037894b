namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Text.Json;

/// <summary>
/// An error's place told by what a designer reads in the file: the JSON path
/// <c>$.objects[25].components[3].fields.level</c> of a scene becomes
/// <c>objects['crate2'].components[Target].level</c>, by the object's id and the component's type
/// (<c>Button#2</c> for the second of several), so it stays right when entries move.
/// </summary>
public static class ObjectPath
{
    /// <summary>The readable form of <paramref name="jsonPath"/> in the scene <paramref name="root"/>, or null when the path is not inside an object entry with a usable id.</summary>
    public static string? Of(JsonElement root, string jsonPath)
    {
        foreach (var key in (ReadOnlySpan<string>)["objects", "templates"])
        {
            var prefix = $"$.{key}[";
            if (jsonPath.StartsWith(prefix, StringComparison.Ordinal)
                && Index(jsonPath, prefix.Length, out var index, out var next)
                && root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array && index < list.GetArrayLength())
            {
                var entry = list[index];
                return Name(entry, "id") is { } id ? $"{key}['{id}']{Components(entry, jsonPath[next..])}" : null;
            }
        }

        return null;
    }

    private static string Components(JsonElement entry, string rest)
    {
        const string Prefix = ".components[";
        if (!rest.StartsWith(Prefix, StringComparison.Ordinal) || !Index(rest, Prefix.Length, out var index, out var next)
            || !entry.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array || index >= components.GetArrayLength()
            || Name(components[index], "type") is not { } type)
        {
            return rest;
        }

        var count = 0;
        var ofType = 0;
        for (var i = 0; i < components.GetArrayLength(); i++)
        {
            if (Name(components[i], "type") == type)
            {
                count++;
                ofType = i <= index ? count : ofType;
            }
        }

        var name = count == 1 ? type : string.Create(CultureInfo.InvariantCulture, $"{type}#{ofType}");
        var fields = rest[next..];
        return $".components[{name}]{(fields.StartsWith(".fields.", StringComparison.Ordinal) ? fields[".fields".Length..] : fields)}";
    }

    // The number between '[' (ending at start) and ']', and where the path goes on after it.
    private static bool Index(string path, int start, out int index, out int next)
    {
        var close = path.IndexOf(']', start);
        next = close + 1;
        index = 0;
        return close > start && int.TryParse(path.AsSpan(start, close - start), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>The string under <paramref name="key"/> of <paramref name="element"/> if it is fit to show inside a readable path: short, without quotes, brackets or control characters; null otherwise.</summary>
    public static string? Name(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out var value)
            || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 and <= SceneLimits.MaximumIdLength } text)
        {
            return null;
        }

        foreach (var character in text)
        {
            if (char.IsControl(character) || character is '\'' or '[' or ']')
            {
                return null;
            }
        }

        return text;
    }
}
