namespace Cannonade.Studio.Editing;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>
/// A scene file open in the level editor, kept as its text. An edit rewrites only the entries it
/// changes (each on one line, in the files' own style, keys in their order) and leaves every other
/// byte as it was, so saving a one-object move is a one-line diff; a new entry is written after the
/// last object, spaced as the entries before it. Every edit, however many entries it touches, is one
/// step of the history, which undo and redo walk; the history keeps whole texts, which for a level
/// file is a few kilobytes an edit. Main thread only.
/// </summary>
internal sealed partial class SceneDocument
{
    /// <summary>The most edits the history keeps; older ones can no longer be undone.</summary>
    public const int HistoryLength = 500;

    private const string ObjectList = "objects";
    private static readonly string[] Lists = [ObjectList, "templates"];

    private static readonly Dictionary<string, Vector3> NoMoves = [];

    // Each step keeps the text to go back to and, for a move, where each moved entry is in that text.
    private readonly LinkedList<Step> undo = new();
    private readonly Stack<Step> redo = new();

    // The objects prefab instances place, read again only when the text changes.
    private Dictionary<string, PlacedObject> placed = [];
    private string? placedFrom;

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

    /// <summary>Counts every change of <see cref="Text"/> (edits, undos, redos), so readers know when to read it again.</summary>
    public int Revision { get; private set; }

    /// <summary>What the last edit, undo or redo changed.</summary>
    public DocumentChange LastChange { get; private set; } = DocumentChange.Entries;

    /// <summary>After a move, or its undo or redo: each moved entry's id with its position now; empty after any other change.</summary>
    public IReadOnlyDictionary<string, Vector3> LastMoves { get; private set; } = NoMoves;

    /// <summary>The <see cref="Revision"/> of the last change that was more than a move; a reader that has seen it may follow later moves in place.</summary>
    public int EntriesRevision { get; private set; }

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

    /// <summary>The position an object entry of a scene's JSON gives (zero when it gives none).</summary>
    public static Vector3 PositionIn(JsonElement entry) =>
        entry.TryGetProperty("position", out var position) && position.ValueKind == JsonValueKind.Array && position.GetArrayLength() == 3
            ? new Vector3(position[0].GetSingle(), position[1].GetSingle(), position[2].GetSingle())
            : Vector3.Zero;

    /// <summary>The shortest JSON number that reads back as <paramref name="value"/>: 4.5, 1, 0.8333.</summary>
    public static JsonNode Number(float value) => JsonNode.Parse(value.ToString("R", CultureInfo.InvariantCulture))!;

    /// <summary>Writes <paramref name="position"/> into <paramref name="entry"/>: in place of its old one, or after its id and flags, as the files have it.</summary>
    public static void Place(JsonObject entry, Vector3 position) =>
        entry.Insert(PositionIndex(entry), "position", new JsonArray(Number(position.X), Number(position.Y), Number(position.Z)));

    /// <summary>The objects the scene's prefab instances place, by their ids in the scene.</summary>
    public IReadOnlyDictionary<string, PlacedObject> Placed
    {
        get
        {
            if (!ReferenceEquals(placedFrom, Text))
            {
                using var document = JsonDocument.Parse(Text, Options);
                placed = PrefabPlacements.Read(Path, document.RootElement);
                placedFrom = Text;
            }

            return placed;
        }
    }

    /// <summary>The ids of every object and template entry, and of the objects prefab instances place.</summary>
    public HashSet<string> Ids()
    {
        var ids = new HashSet<string>(Placed.Keys, StringComparer.Ordinal);
        using var document = JsonDocument.Parse(Text, Options);
        foreach (var list in Lists)
        {
            if (document.RootElement.TryGetProperty(list, out var entries) && entries.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in entries.EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                    {
                        ids.Add(id.GetString()!);
                    }
                }
            }
        }

        return ids;
    }

    /// <summary>Whether the file has an object or template entry with the id <paramref name="id"/>, or a prefab instance places one.</summary>
    public bool Has(string id)
    {
        using var document = JsonDocument.Parse(Text, Options);
        return Locate(document.RootElement, id) is not null || Placed.ContainsKey(id);
    }

    /// <summary>Whether the file has a line that places <paramref name="id"/> alone, one that can be removed: its own entry, or an instance that names it.</summary>
    public bool HasEntry(string id)
    {
        using var document = JsonDocument.Parse(Text, Options);
        return Locate(document.RootElement, id, withInstances: true) is not null;
    }

    /// <summary>The position the entry <paramref name="id"/> gives (zero when it gives none).</summary>
    /// <exception cref="ArgumentException">The scene has no entry with that id.</exception>
    public Vector3 PositionOf(string id)
    {
        using var document = JsonDocument.Parse(Text, Options);
        if (Locate(document.RootElement, id) is null && Placed.TryGetValue(id, out var placedObject))
        {
            return PositionOf(placedObject.Entry);
        }

        return PositionIn(Find(document.RootElement, id).Entry);
    }

    /// <summary>A copy of the entry <paramref name="id"/>, to read or to change and give back to Replace.</summary>
    /// <exception cref="ArgumentException">The scene has no entry with that id.</exception>
    public JsonObject Entry(string id)
    {
        using var document = JsonDocument.Parse(Text, Options);
        if (Locate(document.RootElement, id) is null && Placed.TryGetValue(id, out var placedObject))
        {
            return placedObject.Entry.DeepClone().AsObject();
        }

        return JsonNode.Parse(Find(document.RootElement, id).Entry.GetRawText())!.AsObject();
    }

    /// <summary>Moves the object or template <paramref name="id"/> to <paramref name="position"/>; a move to where it is changes nothing.</summary>
    /// <exception cref="ArgumentException">The scene has no entry with that id.</exception>
    public void Move(string id, Vector3 position) => Move(new Dictionary<string, Vector3> { [id] = position });

    /// <summary>Moves each entry named to its position, as one edit; entries already there are left as they are.</summary>
    /// <exception cref="ArgumentException">The scene has no entry with one of the ids.</exception>
    public void Move(IReadOnlyDictionary<string, Vector3> positions)
    {
        var changes = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        using (var document = JsonDocument.Parse(Text, Options))
        {
            foreach (var (id, position) in positions)
            {
                if (Locate(document.RootElement, id) is null && Placed.TryGetValue(id, out var placedObject))
                {
                    if (PositionOf(placedObject.Entry) != position)
                    {
                        var moved = placedObject.Entry.DeepClone().AsObject();
                        Place(moved, position);
                        changes[id] = moved;
                    }

                    continue;
                }

                var found = Find(document.RootElement, id).Entry;
                if (PositionIn(found) != position)
                {
                    var entry = JsonNode.Parse(found.GetRawText())!.AsObject();
                    Place(entry, position);
                    changes[id] = entry;
                }
            }
        }

        Replace(changes, DocumentChange.Positions, changes.ToDictionary(item => item.Key, item => positions[item.Key], StringComparer.Ordinal));
    }

    /// <summary>Writes each entry named in place of the one with that id, as one edit; entries that come out the same are left as they are.</summary>
    /// <exception cref="ArgumentException">The scene has no entry with one of the ids.</exception>
    public void Replace(IReadOnlyDictionary<string, JsonObject> entries) => Replace(entries, DocumentChange.Entries, NoMoves);

    /// <summary>Adds <paramref name="entries"/> after the last object, in order, as one edit.</summary>
    /// <exception cref="ArgumentException">An entry has no id, or an id the scene has already.</exception>
    public void Add(IReadOnlyList<JsonObject> entries)
    {
        if (entries.Count == 0)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if ((string?)entry["id"] is not { } id || Has(id))
            {
                throw new ArgumentException($"a new object needs an id the scene does not have ('{MessageText.Excerpt((string?)entry["id"] ?? string.Empty)}')", nameof(entries));
            }
        }

        var spans = EntrySpans.Of(Text, ObjectList);
        if (spans.Count == 0)
        {
            throw new InvalidOperationException("the scene has no object to place new ones after; add one to its \"objects\" list first");
        }

        var last = spans[^1];
        var separator = spans.Count >= 2
            ? Text[spans[^2].End..last.Start]
            : StartsLine(last.Start.Value) ? ",\n" + Text[LineStart(last.Start.Value)..last.Start] : ", ";
        var added = string.Concat(entries.Select(entry => separator + InlineJson.Write(entry)));
        Commit(Text.Insert(last.End.Value, added), DocumentChange.Entries);
    }

    /// <summary>Removes the objects <paramref name="ids"/> with their lines, as one edit.</summary>
    /// <exception cref="ArgumentException">The scene has no object with one of the ids.</exception>
    public void Remove(IEnumerable<string> ids)
    {
        var text = Text;
        var removed = false;
        foreach (var id in ids)
        {
            using var document = JsonDocument.Parse(text, Options);
            var (index, list) = Locate(document.RootElement, id, withInstances: true) ?? throw NoEntry(id);
            var spans = EntrySpans.Of(text, list);
            // The entry goes with the separator after it, or before it when it is the last.
            var span = spans.Count == 1 ? spans[0]
                : index < spans.Count - 1 ? new Range(spans[index].Start, spans[index + 1].Start)
                : new Range(spans[index - 1].End, spans[index].End);
            text = string.Concat(text.AsSpan(0, span.Start.Value), text.AsSpan(span.End.Value));
            removed = true;
        }

        if (removed)
        {
            Commit(text, DocumentChange.Entries);
        }
    }

    /// <summary>Takes back the last edit.</summary>
    public void Undo()
    {
        if (undo.Last is { } last)
        {
            undo.RemoveLast();
            var step = last.Value;
            redo.Push(new Step(Text, step.Change, step.MovedTo, step.MovedFrom));
            Set(step.Text, step.Change, step.MovedFrom);
        }
    }

    /// <summary>Makes the last undone edit again.</summary>
    public void Redo()
    {
        if (redo.TryPop(out var next))
        {
            undo.AddLast(new Step(Text, next.Change, next.MovedTo, next.MovedFrom));
            Set(next.Text, next.Change, next.MovedFrom);
        }
    }

    /// <summary>Writes the text to <see cref="Path"/>: to a file beside it, then renamed over it, so a watching game never reads half a file.</summary>
    public void Save()
    {
        var temporary = Path + ".saving";
        File.WriteAllText(temporary, Text);
        File.Move(temporary, Path, overwrite: true);
    }

    private void Commit(string text, DocumentChange change) => Commit(text, change, NoMoves, NoMoves);

    private void Commit(string text, DocumentChange change, Dictionary<string, Vector3> movedFrom, Dictionary<string, Vector3> movedTo)
    {
        undo.AddLast(new Step(Text, change, movedFrom, movedTo));
        if (undo.Count > HistoryLength)
        {
            undo.RemoveFirst();
        }

        redo.Clear();
        Set(text, change, movedTo);
    }

    private void Set(string text, DocumentChange change, Dictionary<string, Vector3> moves)
    {
        Text = text;
        LastChange = change;
        LastMoves = change == DocumentChange.Positions ? moves : NoMoves;
        Revision++;
        if (change == DocumentChange.Entries)
        {
            EntriesRevision = Revision;
        }
    }

    // A step of the history: the text it goes back (or forward) to, and for a move each moved entry's position before and after it.
    private sealed record Step(string Text, DocumentChange Change, Dictionary<string, Vector3> MovedFrom, Dictionary<string, Vector3> MovedTo);
}
