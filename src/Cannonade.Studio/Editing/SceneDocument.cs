namespace Cannonade.Studio.Editing;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>
/// A scene file open in the level editor, kept as its text. An edit rewrites only the entry it
/// changes (on one line, in the files' own style, keys in their order) and leaves every other byte
/// as it was, so saving a one-object move is a one-line diff. Every edit can be undone and redone;
/// the history keeps whole texts, which for a level file is a few kilobytes an edit. Main thread only.
/// </summary>
internal sealed class SceneDocument
{
    /// <summary>The most edits the history keeps; older ones can no longer be undone.</summary>
    public const int HistoryLength = 500;

    private static readonly string[] Lists = ["objects", "templates"];

    private readonly LinkedList<string> undo = new();
    private readonly Stack<string> redo = new();

    private SceneDocument(string path, string text)
    {
        Path = path;
        Text = text;
        Check(text);
    }

    /// <summary>The file the document saves to.</summary>
    public string Path { get; }

    /// <summary>The scene's text as it is now.</summary>
    public string Text { get; private set; }

    /// <summary>Whether there is an edit to undo.</summary>
    public bool CanUndo => undo.Count > 0;

    /// <summary>Whether there is an undone edit to redo.</summary>
    public bool CanRedo => redo.Count > 0;

    /// <summary>Opens the scene file at <paramref name="path"/>.</summary>
    /// <exception cref="SceneLoadException">The file cannot be read or is not a scene's JSON.</exception>
    public static SceneDocument Open(string path)
    {
        try
        {
            return new SceneDocument(path, ContentFile.ReadText(path));
        }
        catch (ContentFileException exception)
        {
            throw new SceneLoadException(path, "$", $"expected a readable scene file ({exception.Message})");
        }
    }

    /// <summary>A document over <paramref name="text"/>, saved to <paramref name="path"/>.</summary>
    public static SceneDocument FromText(string path, string text) => new(path, text);

    /// <summary>Whether the file has an object or template entry with the id <paramref name="id"/>.</summary>
    public bool Has(string id)
    {
        try
        {
            PositionOf(id);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The position the entry <paramref name="id"/> gives (zero when it gives none).</summary>
    public Vector3 PositionOf(string id)
    {
        using var document = JsonDocument.Parse(Text, Options);
        return PositionIn(Find(document.RootElement, id).Entry);
    }

    /// <summary>The position an object entry of a scene's JSON gives (zero when it gives none).</summary>
    public static Vector3 PositionIn(JsonElement entry) =>
        entry.TryGetProperty("position", out var position) && position.ValueKind == JsonValueKind.Array && position.GetArrayLength() == 3
            ? new Vector3(position[0].GetSingle(), position[1].GetSingle(), position[2].GetSingle())
            : Vector3.Zero;

    /// <summary>Moves the object or template <paramref name="id"/> to <paramref name="position"/>; a move to where it is changes nothing.</summary>
    /// <exception cref="ArgumentException">The scene has no entry with that id.</exception>
    public void Move(string id, Vector3 position)
    {
        if (PositionOf(id) == position)
        {
            return;
        }

        Edit(id, entry => entry.Insert(PositionIndex(entry), "position", new JsonArray(Number(position.X), Number(position.Y), Number(position.Z))));
    }

    /// <summary>Takes back the last edit.</summary>
    public void Undo()
    {
        if (undo.Last is { } last)
        {
            undo.RemoveLast();
            redo.Push(Text);
            Text = last.Value;
        }
    }

    /// <summary>Makes the last undone edit again.</summary>
    public void Redo()
    {
        if (redo.TryPop(out var next))
        {
            undo.AddLast(Text);
            Text = next;
        }
    }

    /// <summary>Writes the text to <see cref="Path"/>: to a file beside it, then renamed over it, so a watching game never reads half a file.</summary>
    public void Save()
    {
        var temporary = Path + ".saving";
        File.WriteAllText(temporary, Text);
        File.Move(temporary, Path, overwrite: true);
    }

    private static JsonDocumentOptions Options => new() { CommentHandling = JsonCommentHandling.Skip };

    // Shortest text that reads back as the same float: 4.5, 1, 0.8333.
    private static JsonNode Number(float value) => JsonNode.Parse(value.ToString("R", CultureInfo.InvariantCulture))!;

    // A new position goes where the shipped files have it: after the id and the flags before it.
    private static int PositionIndex(JsonObject entry)
    {
        var index = 0;
        var at = 0;
        foreach (var (key, _) in entry)
        {
            if (key == "position")
            {
                entry.Remove("position");
                return at;
            }

            index++;
            if (key is "id" or "active" or "persistent")
            {
                at = index;
            }
        }

        return at;
    }

    private static (JsonElement Entry, string List) Find(JsonElement root, string id)
    {
        foreach (var list in Lists)
        {
            if (root.TryGetProperty(list, out var entries) && entries.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in entries.EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var entryId) && entryId.ValueKind == JsonValueKind.String && entryId.GetString() == id)
                    {
                        return (entry, list);
                    }
                }
            }
        }

        throw new ArgumentException($"the scene has no object or template '{MessageText.Excerpt(id)}'", nameof(id));
    }

    private static void Check(string text)
    {
        using var document = JsonDocument.Parse(text, Options);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new SceneLoadException("scene", "$", "expected a scene object");
        }
    }

    private void Edit(string id, Action<JsonObject> change)
    {
        string before;
        string after;
        using (var document = JsonDocument.Parse(Text, Options))
        {
            var (entry, _) = Find(document.RootElement, id);
            before = entry.GetRawText();
            var node = JsonNode.Parse(before)!.AsObject();
            change(node);
            after = InlineJson.Write(node);
        }

        // Ids are unique, so the entry's text is found once; anything else would make the edit ambiguous.
        var at = Text.IndexOf(before, StringComparison.Ordinal);
        if (at < 0 || Text.IndexOf(before, at + 1, StringComparison.Ordinal) >= 0)
        {
            throw new InvalidOperationException($"the entry '{MessageText.Excerpt(id)}' cannot be told apart in the file's text");
        }

        undo.AddLast(Text);
        if (undo.Count > HistoryLength)
        {
            undo.RemoveFirst();
        }

        redo.Clear();
        Text = string.Concat(Text.AsSpan(0, at), after, Text.AsSpan(at + before.Length));
    }
}
