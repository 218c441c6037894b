namespace Cannonade.Studio.Editing;

using System.Numerics;
using System.Text.Json.Nodes;

/// <summary>The editor's commands that are not pointer gestures: placing, copying, pasting, deleting, undo and redo.</summary>
internal sealed partial class LevelEditor
{
    /// <summary>Places a new <paramref name="part"/> with its centre at <paramref name="world"/> on the grid, as one edit, and selects it alone; gives its id.</summary>
    public string Place(PalettePart part, Vector2 world)
    {
        var id = FreeId(part.IdStem, Document.Ids());
        var entry = part.Make(id);
        SceneDocument.Place(entry, new Vector3(Snapping.ToGrid(world.X), Snapping.ToGrid(world.Y), PartDepth));
        Document.Add([entry]);
        selected.Clear();
        selected.Add(id);
        return id;
    }

    /// <summary>Keeps copies of the selected objects' entries for <see cref="Paste"/>.</summary>
    public void Copy()
    {
        if (selected.Count == 0)
        {
            return;
        }

        clipboard.Clear();
        clipboard.AddRange(selected.Select(Document.Entry));
        pastes = 0;
    }

    /// <summary>Adds the copies, each with a new id and <see cref="PasteOffset"/> further from its original for each paste, as one edit, and selects them.</summary>
    public void Paste()
    {
        if (clipboard.Count == 0)
        {
            return;
        }

        pastes++;
        var ids = Document.Ids();
        var pasted = new List<JsonObject>();
        foreach (var original in clipboard)
        {
            var copy = original.DeepClone().AsObject();
            var id = FreeId(Stem((string)copy["id"]!), ids);
            ids.Add(id);
            copy["id"] = id;
            var position = copy["position"] is JsonArray { Count: 3 } at ? new Vector3((float)at[0]!, (float)at[1]!, (float)at[2]!) : Vector3.Zero;
            SceneDocument.Place(copy, position + new Vector3(PasteOffset * pastes, 0f));
            pasted.Add(copy);
        }

        Document.Add(pasted);
        selected.Clear();
        selected.AddRange(pasted.Select(entry => (string)entry["id"]!));
    }

    /// <summary>Removes the selected objects, as one edit.</summary>
    public void Delete()
    {
        // An object of a prefab that places several stays: it belongs to the prefab, which other scenes place too.
        var removable = selected.Where(Document.HasEntry).ToList();
        if (removable.Count > 0)
        {
            Document.Remove(removable);
            selected.RemoveAll(removable.Contains);
        }
    }

    /// <summary>Takes back the last edit; a selected object it removes leaves the selection.</summary>
    public void Undo()
    {
        End();
        Document.Undo();
        KeepExisting();
    }

    /// <summary>Makes the last undone edit again.</summary>
    public void Redo()
    {
        End();
        Document.Redo();
        KeepExisting();
    }

    /// <summary>The id <paramref name="stem"/> followed by the smallest number from 1 that <paramref name="taken"/> does not hold.</summary>
    public static string FreeId(string stem, IReadOnlySet<string> taken)
    {
        for (var number = 1; ; number++)
        {
            var id = $"{stem}{number}";
            if (!taken.Contains(id))
            {
                return id;
            }
        }
    }

    private static string Stem(string id) => id.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') is { Length: > 0 } stem ? stem : "object";
}
