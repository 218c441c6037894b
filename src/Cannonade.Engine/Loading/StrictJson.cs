namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Rendering;

/// <summary>
/// Typed reads of content JSON (scene and graph files) that fail with a <see cref="SceneLoadException"/>
/// naming the file, the JSON path and what was expected.
/// </summary>
public sealed class StrictJson(string file)
{
    /// <summary>The file the reads fail in.</summary>
    public string File { get; } = file;

    /// <summary>
    /// Parses <paramref name="text"/> (comments allowed). Malformed JSON fails with its line and
    /// column; a key given twice in one object fails at its path, since one of the two would be lost.
    /// </summary>
    public static JsonDocument Parse(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            var line = (exception.LineNumber ?? 0) + 1;
            var column = (exception.BytePositionInLine ?? 0) + 1;
            throw new SceneLoadException(file, exception.Path ?? "$", $"malformed JSON at line {line}, column {column}; expected valid JSON");
        }

        try
        {
            ExpectUniqueKeys(document.RootElement, "$", file);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>The error for <paramref name="path"/> in this file; throw it.</summary>
    public SceneLoadException Fail(string path, string problem) => new(File, path, problem);

    /// <summary>Fails unless <paramref name="element"/> is an object whose keys are all in <paramref name="keys"/> (any keys when null).</summary>
    public void ExpectObject(JsonElement element, string path, string[]? keys)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {Describe(element)}");
        }

        if (keys is null)
        {
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(keys, property.Name) < 0)
            {
                throw Fail($"{path}.{property.Name}", $"unknown key '{MessageText.Excerpt(property.Name)}'; expected one of: {string.Join(", ", keys)}");
            }
        }
    }

    /// <summary>Fails unless <paramref name="element"/> is an array.</summary>
    public void ExpectArray(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array, found {Describe(element)}");
        }
    }

    /// <summary>The value of <paramref name="key"/> in <paramref name="parent"/>, or fails naming the missing key.</summary>
    public JsonElement Required(JsonElement parent, string path, string key) =>
        parent.TryGetProperty(key, out var value) ? value : throw Fail(path, $"missing key '{key}'");

    /// <summary>A string, or fails.</summary>
    public string String(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(path, $"expected a string, found {Describe(element)}");

    /// <summary>true or false, or fails.</summary>
    public bool Bool(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, found {Describe(element)}"),
    };

    /// <summary>A text of at most <paramref name="maximumLength"/> characters, or fails.</summary>
    public string String(JsonElement element, string path, int maximumLength)
    {
        var text = String(element, path);
        return text.Length <= maximumLength
            ? text
            : throw Fail(path, $"expected a text of at most {maximumLength} characters, found {text.Length}: {Describe(element)}");
    }

    /// <summary>A whole number that fits an int, or fails.</summary>
    public int Int(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)
            ? value
            : throw Fail(path, $"expected a whole number, found {Describe(element)}");

    /// <summary>A whole number from <paramref name="minimum"/> to <paramref name="maximum"/>, or fails.</summary>
    public int Int(JsonElement element, string path, int minimum, int maximum)
    {
        var value = Int(element, path);
        return value >= minimum && value <= maximum
            ? value
            : throw Fail(path, $"expected a whole number from {minimum} to {maximum}, found {Describe(element)}");
    }

    /// <summary>A number that is finite as a float, or fails.</summary>
    public float Float(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, $"expected a number, found {Describe(element)}");
        }

        if (element.TryGetDouble(out var value) && Math.Abs(value) <= float.MaxValue)
        {
            return (float)value;
        }

        throw Fail(path, $"expected a finite number, found {Describe(element)}");
    }

    /// <summary>
    /// A number from <paramref name="minimum"/> to <paramref name="maximum"/> inclusive, or fails. The
    /// range is checked on the number as written, so 1e-300 is too small rather than a float zero.
    /// </summary>
    public float Float(JsonElement element, string path, double minimum, double maximum)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, $"expected a number, found {Describe(element)}");
        }

        var lowest = Math.Max(minimum, -float.MaxValue);
        var highest = Math.Min(maximum, float.MaxValue);
        if (element.TryGetDouble(out var value) && value >= lowest && value <= highest)
        {
            return (float)value;
        }

        throw Fail(path, $"expected a number from {Number(lowest)} to {Number(highest)}, found {Describe(element)}");
    }

    /// <summary>A number above 0, or fails.</summary>
    public float PositiveFloat(JsonElement element, string path)
    {
        var value = Float(element, path);
        return value > 0f ? value : throw Fail(path, $"expected a number above 0, found {Describe(element)}");
    }

    /// <summary>An array of 3 numbers, or fails.</summary>
    public Vector3 Vector3(JsonElement element, string path) =>
        Vector3(element, path, double.NegativeInfinity, double.PositiveInfinity);

    /// <summary>An array of 3 numbers, each from <paramref name="minimum"/> to <paramref name="maximum"/>, or fails.</summary>
    public Vector3 Vector3(JsonElement element, string path, double minimum, double maximum)
    {
        var values = Numbers(element, path, 3, minimum, maximum);
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>An array of 2 numbers, or fails.</summary>
    public Vector2 Vector2(JsonElement element, string path) =>
        Vector2(element, path, double.NegativeInfinity, double.PositiveInfinity);

    /// <summary>An array of 2 numbers, each from <paramref name="minimum"/> to <paramref name="maximum"/>, or fails.</summary>
    public Vector2 Vector2(JsonElement element, string path, double minimum, double maximum)
    {
        var values = Numbers(element, path, 2, minimum, maximum);
        return new Vector2(values[0], values[1]);
    }

    /// <summary>A colour "#rrggbb" or "#rrggbbaa", or fails.</summary>
    public RgbaColor Color(JsonElement element, string path)
    {
        var text = String(element, path);
        return RgbaColor.TryParse(text, out var color) ? color : throw Fail(path, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", found '{MessageText.Excerpt(text)}'");
    }

    private float[] Numbers(JsonElement element, string path, int count, double minimum, double maximum)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw Fail(path, $"expected an array of {count} numbers, found {Describe(element)}");
        }

        var values = new float[count];
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            var itemPath = $"{path}[{index}]";
            values[index] = double.IsInfinity(minimum) && double.IsInfinity(maximum)
                ? Float(item, itemPath)
                : Float(item, itemPath, minimum, maximum);
            index++;
        }

        return values;
    }

    // One walk over the parsed tree: every key once per object, and every key and string decodable,
    // so that the typed reads after it never meet an escape that is not text (a lone "\ud800").
    private static void ExpectUniqueKeys(JsonElement element, string path, string file)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                ExpectUniqueKeys(item, $"{path}[{index++}]", file);
            }
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? seen = null;
            var index = 0;
            foreach (var property in element.EnumerateObject())
            {
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                var name = Decoded(property, path, index++, file);
                var propertyPath = $"{path}.{name}";
                if (!seen.Add(name))
                {
                    throw new SceneLoadException(file, propertyPath, $"duplicate key '{MessageText.Excerpt(name)}'; expected each key once");
                }

                ExpectUniqueKeys(property.Value, propertyPath, file);
            }
        }
        else if (element.ValueKind == JsonValueKind.String && !TryDecode(element, out _))
        {
            throw new SceneLoadException(file, path, UndecodableText("the string"));
        }
    }

    private static string Decoded(JsonProperty property, string path, int index, string file)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw new SceneLoadException(file, path, UndecodableText($"key {index + 1}"));
        }
    }

    private static bool TryDecode(JsonElement element, out string? text)
    {
        try
        {
            text = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>The problem of a key or string whose escapes name no text, such as a lone UTF-16 surrogate.</summary>
    public static string UndecodableText(string what) =>
        $"{what} holds an escape that is no text (a lone surrogate such as \\ud800); expected the character itself or a full surrogate pair";

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>How an error message names what it found instead.</summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {element.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{MessageText.Excerpt(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {MessageText.Excerpt(element.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
