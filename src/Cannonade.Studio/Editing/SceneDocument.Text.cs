/*
 * Turns an id into a place in the scene's JSON and turns changed entries back into text. The
 * editing methods look an id up through Locate or Find, change a copy of the entry, and hand the
 * copies to Replace. Replace measures every span against one state of Text, splices the new text
 * in and commits once, so a call is one history step or none. Parsed documents only serve for
 * reading; Text stays the sole source, and spans hold only until it changes.
 */
namespace Cannonade.Studio.Editing;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>The document's work on its text: finding an entry's place in the JSON, and writing changed entries back in the file's own style.</summary>
internal sealed partial class SceneDocument
{
    private static JsonDocumentOptions Options => new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The JsonObject counterpart of PositionIn: anything but a three-element array counts as zero,
    /// so both forms of an entry compare alike in Move.
    /// </summary>
    private static Vector3 PositionOf(JsonObject entry) =>
        entry["position"] is JsonArray { Count: 3 } position
            ? new Vector3((float)position[0]!, (float)position[1]!, (float)position[2]!)
            : Vector3.Zero;

    // A new position goes where the shipped files have it: after the id and the flags before it.
    private static int PositionIndex(JsonObject entry)
    {
        // Counts the keys passed so far, while the other local holds the slot after the last id or
        // flag. For keys id, active, components the result is 2.
        var index = 0;
        var at = 0;
        foreach (var (key, _) in entry)
        {
            if (key == "position")
            {
                // Removing a key during enumeration would break the next step of the loop, so the
                // method must return at once. The caller has to insert a position afterwards, or
                // the entry loses it.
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

    private static ArgumentException NoEntry(string id) => new($"the scene has no object or template '{MessageText.Excerpt(id)}'", nameof(id));

    /// <summary>
    /// Prefab instances are left out of the search, so an id found only on an instance throws here;
    /// callers try Placed first.
    /// </summary>
    private static (JsonElement Entry, string List) Find(JsonElement root, string id)
    {
        var (index, list) = Locate(root, id) ?? throw NoEntry(id);
        return (root.GetProperty(list)[index], list);
    }

    private static (int Index, string List)? Locate(JsonElement root, string id, bool withInstances = false)
    {
        // Objects are searched before templates, so an id present in both lists resolves to the
        // object.
        foreach (var list in Lists)
        {
            if (root.TryGetProperty(list, out var entries) && entries.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var entry in entries.EnumerateArray())
                {
                    // A prefab instance's id names the object it places, which changes through the instance's overrides.
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var entryId) && entryId.ValueKind == JsonValueKind.String && entryId.GetString() == id
                        && (withInstances || !entry.TryGetProperty("prefab", out _)))
                    {
                        return (index, list);
                    }

                    // Counts elements that are not objects or have no id too, because the result
                    // indexes the JSON array itself.
                    index++;
                }
            }
        }

        return null;
    }

    private static void Check(string text)
    {
        using var document = JsonDocument.Parse(text, Options);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new SceneLoadException("scene", "$", "expected a scene object");
        }
    }

    private bool StartsLine(int at) => Text.AsSpan(LineStart(at), at - LineStart(at)).IsWhiteSpace();

    /// <summary>
    /// With no newline before the position, LastIndexOf gives -1 and the line starts at 0.
    /// </summary>
    private int LineStart(int at) => Text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;

    private void Replace(IReadOnlyDictionary<string, JsonObject> entries, DocumentChange change, Dictionary<string, Vector3> movedTo)
    {
        if (entries.Count == 0)
        {
            return;
        }

        // One read of the text finds every entry; they are then rewritten from the last one back, so earlier ranges stay true.
        var located = new List<(Range Span, string Written)>();
        var movedFrom = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        using (var document = JsonDocument.Parse(Text, Options))
        {
            var spans = Lists.ToDictionary(list => list, list => EntrySpans.Of(Text, list));
            var rewritten = new Dictionary<(string List, int Index), JsonObject>();
            foreach (var (id, entry) in entries)
            {
                if (Locate(document.RootElement, id) is { } at)
                {
                    if (movedTo.ContainsKey(id))
                    {
                        // Taken from the text before the edit, so that undo can report where the
                        // entry goes back to.
                        movedFrom[id] = PositionIn(document.RootElement.GetProperty(at.List)[at.Index]);
                    }

                    rewritten[(at.List, at.Index)] = entry;
                    continue;
                }

                // An object a prefab places changes as an override on its instance; several of one instance share the entry.
                var placedObject = Placed.TryGetValue(id, out var found) ? found : throw NoEntry(id);
                var key = (ObjectList, placedObject.Index);
                // The first change to an instance parses a copy; later ones reuse it, so two moved
                // objects of one instance both end up in its overrides.
                if (!rewritten.TryGetValue(key, out var instance))
                {
                    instance = JsonNode.Parse(document.RootElement.GetProperty(ObjectList)[placedObject.Index].GetRawText())!.AsObject();
                    rewritten[key] = instance;
                }

                if (movedTo.ContainsKey(id))
                {
                    movedFrom[id] = PositionOf(placedObject.Entry);
                }

                PrefabPlacements.WriteOverride(instance, placedObject, entry);
            }

            foreach (var ((list, index), entry) in rewritten)
            {
                var span = spans[list][index];
                var written = InlineJson.Write(entry);
                if (!Text.AsSpan(span.Start.Value, span.End.Value - span.Start.Value).SequenceEqual(written))
                {
                    located.Add((span, written));
                }
            }
        }

        // Nothing differs from the text, so no history step is added and the redo steps survive.
        if (located.Count == 0)
        {
            return;
        }

        var text = new System.Text.StringBuilder(Text);
        foreach (var (span, written) in located.OrderByDescending(item => item.Span.Start.Value))
        {
            text.Remove(span.Start.Value, span.End.Value - span.Start.Value).Insert(span.Start.Value, written);
        }

        Commit(text.ToString(), change, movedFrom, movedTo);
    }
}
