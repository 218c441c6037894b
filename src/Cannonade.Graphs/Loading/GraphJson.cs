/*
 * Parses graph text and checks the shape of its JSON elements, turning each mismatch into a
 * SceneLoadException that carries a file and a JSON path. Parse is static and takes the file
 * itself; an instance holds one file, which Fail attaches to every problem the other checks
 * report. Callers supply the path, since a JsonElement does not know where it sits.
 */
namespace Cannonade.Graphs.Loading;

using System.Text.Json;
using Cannonade.Engine.Loading;

/// <summary>Typed reads of graph-file JSON that fail with the file and the JSON path.</summary>
internal sealed class GraphJson(string file)
{
    public string File { get; } = file;

    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            var line = (exception.LineNumber ?? 0) + 1;
            var column = (exception.BytePositionInLine ?? 0) + 1;
            throw new SceneLoadException(file, exception.Path ?? "$", $"malformed JSON at line {line}, column {column}; expected valid JSON");
        }
    }

    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {element.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public SceneLoadException Fail(string path, string problem) => new(File, path, problem);

    public void ExpectObject(JsonElement element, string path, string[]? keys)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {Describe(element)}");
        }

        // Null lets every key through, for objects whose keys are names rather than a fixed set.
        if (keys is null)
        {
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(keys, property.Name) < 0)
            {
                throw Fail($"{path}.{property.Name}", $"unknown key '{property.Name}'; expected one of: {string.Join(", ", keys)}");
            }
        }
    }

    public void ExpectArray(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array, found {Describe(element)}");
        }
    }

    /// <summary>
    /// A key holding null counts as present. Check the parent with ExpectObject first:
    /// TryGetProperty throws InvalidOperationException on anything but an object.
    /// </summary>
    public JsonElement Required(JsonElement parent, string path, string key) =>
        parent.TryGetProperty(key, out var value) ? value : throw Fail(path, $"missing key '{key}'");

    public string String(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(path, $"expected a string, found {Describe(element)}");
}
