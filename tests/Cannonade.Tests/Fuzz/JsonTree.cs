namespace Cannonade.Tests.Fuzz;

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Edits of a parsed JSON document: find its nodes, replace one, and splice in raw text that a
/// node cannot hold (numbers out of range, duplicate keys, nesting deeper than a writer allows).
/// </summary>
internal sealed class JsonTree
{
    /// <summary>Keeps non-ASCII text as it is; control characters are still escaped.</summary>
    public static readonly JsonSerializerOptions Written = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, string> raw = new(StringComparer.Ordinal);

    public JsonTree(JsonNode root) => Root = root;

    public JsonNode? Root { get; private set; }

    /// <summary>Every place in the document, the root first, in document order.</summary>
    public List<JsonPlace> Places()
    {
        var places = new List<JsonPlace>();
        void Walk(JsonNode? node, JsonNode? parent, string? key, int index)
        {
            places.Add(new JsonPlace(node, parent, key, index));
            switch (node)
            {
                case JsonObject obj:
                    foreach (var (name, child) in obj.ToList())
                    {
                        Walk(child, obj, name, -1);
                    }

                    break;
                case JsonArray array:
                    for (var i = 0; i < array.Count; i++)
                    {
                        Walk(array[i], array, null, i);
                    }

                    break;
            }
        }

        Walk(Root, null, null, -1);
        return places;
    }

    /// <summary>Puts <paramref name="value"/> where <paramref name="place"/> is.</summary>
    public void Replace(JsonPlace place, JsonNode? value)
    {
        switch (place.Parent)
        {
            case JsonObject obj:
                obj[place.Key!] = value;
                break;
            case JsonArray array:
                array[place.Index] = value;
                break;
            default:
                Root = value;
                break;
        }
    }

    /// <summary>A stand-in node that becomes <paramref name="text"/> verbatim when the tree is written.</summary>
    public JsonNode Raw(string text)
    {
        var marker = $"@@raw{raw.Count}@@";
        raw[marker] = text;
        return JsonValue.Create(marker);
    }

    /// <summary>The object written by hand with one member repeated (the repeat carries <paramref name="repeatValue"/>).</summary>
    public JsonNode WithRepeatedKey(JsonObject obj, string key, JsonNode? repeatValue)
    {
        var text = new StringBuilder("{");
        foreach (var (name, child) in obj)
        {
            text.Append(JsonSerializer.Serialize(name)).Append(':').Append(Write(child)).Append(',');
        }

        text.Append(JsonSerializer.Serialize(key)).Append(':').Append(Write(repeatValue)).Append('}');
        return Raw(text.ToString());
    }

    /// <summary>The object written by hand with the key <paramref name="key"/> spelt as <paramref name="rawKey"/> (JSON string text, quotes included).</summary>
    public JsonNode WithRawKey(JsonObject obj, string key, string rawKey)
    {
        var text = new StringBuilder("{");
        foreach (var (name, child) in obj)
        {
            text.Append(text.Length > 1 ? "," : "").Append(name == key ? rawKey : JsonSerializer.Serialize(name)).Append(':').Append(Write(child));
        }

        return Raw(text.Append('}').ToString());
    }

    /// <summary>The document as text, raw pieces spliced in.</summary>
    public string Write() => Write(Root);

    private string Write(JsonNode? node)
    {
        var text = node is null ? "null" : node.ToJsonString(Written);

        // A raw piece may hold markers of its own (a repeated key around a raw value): splice until none is left.
        for (var round = 0; round < 4 && text.Contains("@@raw", StringComparison.Ordinal); round++)
        {
            foreach (var (marker, value) in raw)
            {
                text = text.Replace($"\"{marker}\"", value, StringComparison.Ordinal);
            }
        }

        return text;
    }
}

/// <summary>A node of a document and where it sits: under an object's key or at an array's index (root: no parent).</summary>
internal sealed record JsonPlace(JsonNode? Node, JsonNode? Parent, string? Key, int Index)
{
    public JsonValueKind Kind => Node?.GetValueKind() ?? JsonValueKind.Null;
}
