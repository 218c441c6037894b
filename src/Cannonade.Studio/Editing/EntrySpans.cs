namespace Cannonade.Studio.Editing;

using System.Text;
using System.Text.Json;

/// <summary>
/// Where each element of a scene's top-level <c>objects</c> or <c>templates</c> list stands in the
/// file's text, as character ranges, so an edit can replace, remove or add one entry and leave every
/// other byte as it was.
/// </summary>
internal static class EntrySpans
{
    /// <summary>The elements of the root's <paramref name="list"/>, in order; empty when the scene has no such list.</summary>
    public static List<Range> Of(string text, string list)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var ascii = bytes.Length == text.Length;
        int Character(long offset) => ascii ? (int)offset : Encoding.UTF8.GetCharCount(bytes, 0, (int)offset);

        var spans = new List<Range>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return spans;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isList = reader.ValueTextEquals(list);
            reader.Read();
            if (!isList || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var start = reader.TokenStartIndex;
                reader.Skip();
                spans.Add(new Range(Character(start), Character(reader.BytesConsumed)));
            }

            break;
        }

        return spans;
    }
}
