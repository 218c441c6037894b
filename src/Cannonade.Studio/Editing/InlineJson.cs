namespace Cannonade.Studio.Editing;

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Writes a JSON value on one line in the style of the shipped scene files: <c>{"key": value, ...}</c>
/// and <c>[a, b]</c>, keys in the order they have, numbers as they were written (<c>0.0</c> stays
/// <c>0.0</c>), so an entry read and written again comes out as it was.
/// </summary>
internal static class InlineJson
{
    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The one-line text of <paramref name="node"/>.</summary>
    public static string Write(JsonNode? node)
    {
        var text = new StringBuilder();
        Write(node, text);
        return text.ToString();
    }

    private static void Write(JsonNode? node, StringBuilder text)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject entries:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in entries)
                {
                    text.Append(first ? string.Empty : ", ").Append(JsonSerializer.Serialize(key, Strings)).Append(": ");
                    Write(value, text);
                    first = false;
                }

                text.Append('}');
                break;
            case JsonArray items:
                text.Append('[');
                for (var i = 0; i < items.Count; i++)
                {
                    text.Append(i == 0 ? string.Empty : ", ");
                    Write(items[i], text);
                }

                text.Append(']');
                break;
            default:
                // A value read from a file keeps its own text: a number exactly as written.
                text.Append(node.GetValueKind() == JsonValueKind.String ? JsonSerializer.Serialize(node.GetValue<string>(), Strings) : node.ToJsonString());
                break;
        }
    }
}
