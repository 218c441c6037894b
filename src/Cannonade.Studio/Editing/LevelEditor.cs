namespace Cannonade.Studio.Editing;

using System.Numerics;
using System.Text.Json.Nodes;

/// <summary>
/// What the level editor does, in world units, with no drawing: a press picks the object drawn
/// under it (the last of the file's objects that covers the point), or a grip of the one selected
/// object, or starts a selection box on nothing; shift adds to the selection or takes from it. A
/// drag moves the selection (snapping to other objects' edges, else to the grid), resizes or turns
/// the object, or draws the box; the release makes the change one edit of the
/// <see cref="SceneDocument"/>. Parts are placed from the palette, the selection is copied, pasted
/// and deleted, fields are set through the inspector, and undo and redo take back and make again
/// every one of those edits. Main thread only.
/// </summary>
internal sealed partial class LevelEditor(SceneDocument document, Inspector inspector)
{
    /// <summary>Where a paste puts its copies, from the originals (further for each paste of the same copy).</summary>
    public static readonly Vector2 PasteOffset = new(1f, 1f);

    /// <summary>The depth new parts stand at: the play plane the shipped levels put their blocks on.</summary>
    public const float PartDepth = 1f;

    private readonly List<string> selected = [];
    private readonly Dictionary<string, EditedObject> shown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EditedObject> starts = new(StringComparer.Ordinal);
    private readonly List<SnapLine> snapLines = [];
    private readonly List<JsonObject> clipboard = [];
    private List<EditedObject> objects = [];
    private int objectsRevision = -1;
    private int pastes;
    private Vector2 pressedAt;
    private Vector2 grab;
    private Handle grip;
    private string? pressedId;
    private bool moved;

    /// <summary>The document edited.</summary>
    public SceneDocument Document { get; } = document;

    /// <summary>How moves, resizes and turns snap.</summary>
    public EdgeSnapping Snapping { get; } = new();

    /// <summary>The snapping grid in world units; 0 turns grid snapping off.</summary>
    public float Grid
    {
        get => Snapping.Grid;
        set => Snapping.Grid = value;
    }

    /// <summary>The selected objects' ids, in the order they were picked.</summary>
    public IReadOnlyList<string> Selected => selected;

    /// <summary>The one selected object's id, or null when none or several are selected.</summary>
    public string? Single => selected.Count == 1 ? selected[0] : null;

    /// <summary>What the held pointer is doing.</summary>
    public EditGesture Gesture { get; private set; }

    /// <summary>The objects the held pointer is changing, as they are drawn now (empty while nothing is held).</summary>
    public IReadOnlyDictionary<string, EditedObject> Shown => shown;

    /// <summary>The lines of the edges the moving selection snapped to.</summary>
    public IReadOnlyList<SnapLine> SnapLines => snapLines;

    /// <summary>The selection box being drawn, or null.</summary>
    public WorldBox? SelectionBox { get; private set; }

    /// <summary>The file's objects the editor can pick, in file order.</summary>
    public IReadOnlyList<EditedObject> Objects
    {
        get
        {
            if (objectsRevision == Document.Revision - 1 && Document.LastMoves.Count > 0)
            {
                // One move since the last read (a drag, or its undo or redo): only the moved objects change, so a crowded scene is not read again.
                for (var i = 0; i < objects.Count; i++)
                {
                    if (Document.LastMoves.TryGetValue(objects[i].Id, out var position))
                    {
                        objects[i] = objects[i] with { Position = position };
                    }
                }

                objectsRevision = Document.Revision;
            }
            else if (objectsRevision != Document.Revision)
            {
                objects = EntryShape.ReadAll(Document);
                objectsRevision = Document.Revision;
            }

            return objects;
        }
    }

    /// <summary>Whether there is a copy to paste.</summary>
    public bool HasCopy => clipboard.Count > 0;

    /// <summary>The object <paramref name="id"/> as drawn now: as the held pointer has it, else as the file has it; null if it is not one the editor can pick.</summary>
    public EditedObject? Find(string id)
    {
        if (shown.TryGetValue(id, out var showing))
        {
            return showing;
        }

        // A loop over the list itself: the window asks every frame, and an enumerator through the interface would allocate.
        var all = (List<EditedObject>)Objects;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Id == id)
            {
                return all[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The pointer went down at <paramref name="world"/>: on a grip of the one selected object (within
    /// <paramref name="reach"/>, the turning grip <paramref name="lift"/> above it) it starts a resize or
    /// turn; on an object it selects it (with <paramref name="shift"/>, adds or takes it away) and starts a move; on nothing it starts a box.
    /// </summary>
    public void Press(Vector2 world, bool shift, float reach, float lift)
    {
        End();
        pressedAt = world;
        moved = false;
        if (!shift && Single is { } one && Find(one) is { } lone && Handles.Under(lone, world, reach, lift) is var handle and not Handle.None)
        {
            grip = handle;
            Gesture = handle == Handle.Rotate ? EditGesture.Rotate : EditGesture.Resize;
            starts[one] = lone;
            return;
        }

        pressedId = Under(world)?.Id;
        if (pressedId is null)
        {
            if (!shift)
            {
                selected.Clear();
            }

            Gesture = EditGesture.Box;
            SelectionBox = WorldBox.Spanning(world, world);
            return;
        }

        if (shift)
        {
            // Shift-click takes a selected object away, or adds one; either way nothing moves.
            if (!selected.Remove(pressedId))
            {
                selected.Add(pressedId);
            }

            pressedId = null;
            return;
        }

        if (!selected.Contains(pressedId))
        {
            selected.Clear();
            selected.Add(pressedId);
        }

        Gesture = EditGesture.Move;
        foreach (var id in selected)
        {
            if (Find(id) is { } start)
            {
                starts[id] = start;
            }
        }

        grab = world - starts[pressedId].Centre;
    }

    /// <summary>The held pointer is at <paramref name="world"/>: the gesture follows it.</summary>
    public void Drag(Vector2 world)
    {
        moved |= world != pressedAt;
        switch (Gesture)
        {
            case EditGesture.Move when pressedId is not null:
                MoveTo(world);
                break;
            case EditGesture.Resize:
                foreach (var (id, start) in starts)
                {
                    var resized = Handles.Resize(start, grip, world, Grid);
                    shown[id] = resized with { Position = Tidy(resized.Position) };
                }

                break;
            case EditGesture.Rotate:
                foreach (var (id, start) in starts)
                {
                    shown[id] = Handles.Rotate(start, world, snap: Grid > 0f);
                }

                break;
            case EditGesture.Box:
                SelectionBox = WorldBox.Spanning(pressedAt, world);
                break;
            default:
                break;
        }
    }

    /// <summary>The pointer went up: the gesture becomes one edit (a click on one of several selected objects selects it alone).</summary>
    public void Release()
    {
        switch (Gesture)
        {
            case EditGesture.Move when moved:
                Document.Move(shown.ToDictionary(item => item.Key, item => item.Value.Position, StringComparer.Ordinal));
                break;
            case EditGesture.Move when pressedId is not null:
                selected.Clear();
                selected.Add(pressedId);
                break;
            case EditGesture.Resize or EditGesture.Rotate when shown.Count > 0:
                Document.Replace(shown.ToDictionary(item => item.Key, item => Reshaped(item.Value), StringComparer.Ordinal));
                break;
            case EditGesture.Box when SelectionBox is { } box:
                foreach (var candidate in Objects)
                {
                    if (box.Holds(candidate.Bounds) && !selected.Contains(candidate.Id))
                    {
                        selected.Add(candidate.Id);
                    }
                }

                break;
            default:
                break;
        }

        End();
    }

    /// <summary>The inspector's rows for the one selected object; empty when none or several are selected.</summary>
    public List<InspectorRow> Rows() => Single is { } id ? inspector.Rows(Document.Entry(id)) : [];

    /// <summary>Sets the one selected object's <paramref name="row"/> to <paramref name="value"/>, clamped to the field's range, as one edit.</summary>
    public void SetNumber(InspectorRow row, double value)
    {
        if (Single is { } id)
        {
            var entry = Inspector.WithNumber(Document.Entry(id), row, value);
            Document.Replace(new Dictionary<string, JsonObject> { [id] = entry });
        }
    }

    /// <summary>Turns over the one selected object's switch <paramref name="row"/>, as one edit.</summary>
    public void Toggle(InspectorRow row)
    {
        if (Single is { } id && row.Kind == InspectorValue.Flag)
        {
            Document.Replace(new Dictionary<string, JsonObject> { [id] = Inspector.WithToggled(Document.Entry(id), row) });
        }
    }

    /// <summary>Sets the one selected object's text, colour, reference or choice <paramref name="row"/> from what was typed, as one edit; false when <paramref name="typed"/> is not a value the row takes.</summary>
    public bool SetTyped(InspectorRow row, string typed)
    {
        if (Single is not { } id || !Inspector.TryRead(row, typed, Document.Ids(), out var value))
        {
            return false;
        }

        Document.Replace(new Dictionary<string, JsonObject> { [id] = Inspector.WithValue(Document.Entry(id), row, value) });
        return true;
    }

    /// <summary>Steps the one selected object's choice <paramref name="row"/> to its next name, as one edit.</summary>
    public void Cycle(InspectorRow row)
    {
        if (Single is { } id && row.Kind == InspectorValue.Choice && row.Choices.Count > 0)
        {
            Document.Replace(new Dictionary<string, JsonObject> { [id] = Inspector.WithValue(Document.Entry(id), row, Inspector.NextChoice(row)) });
        }
    }

    private EditedObject? Under(Vector2 world)
    {
        EditedObject? found = null;
        foreach (var candidate in Objects)
        {
            // The last one that covers the point: the files list what is drawn on top later.
            if (candidate.Covers(world))
            {
                found = candidate;
            }
        }

        return found;
    }

    private void MoveTo(Vector2 world)
    {
        var start = starts[pressedId!];
        var offset = world - grab - start.Centre;
        WorldBox? group = null;
        foreach (var item in starts.Values)
        {
            group = group is { } sofar ? sofar.Union(item.Bounds) : item.Bounds;
        }

        var others = Objects.Where(candidate => !starts.ContainsKey(candidate.Id)).Select(candidate => candidate.Bounds);
        offset += Snapping.Snap(group!.Value.Offset(offset), start.Centre + offset, others, snapLines);
        foreach (var (id, item) in starts)
        {
            shown[id] = item with { Position = Tidy(item.Position + new Vector3(offset, 0f)) };
        }
    }

    // Snapped places are sums of float edges: 3 stays 3 in the file, not 2.9999998.
    private static Vector3 Tidy(Vector3 position) =>
        new(MathF.Round(position.X, 4), MathF.Round(position.Y, 4), position.Z);

    private JsonObject Reshaped(EditedObject shape)
    {
        var entry = Document.Entry(shape.Id);
        EntryShape.Write(entry, shape);
        if (shape.Position != starts[shape.Id].Position)
        {
            SceneDocument.Place(entry, shape.Position);
        }

        return entry;
    }

    private void KeepExisting()
    {
        var ids = Document.Ids();
        selected.RemoveAll(id => !ids.Contains(id));
    }

    private void End()
    {
        Gesture = EditGesture.None;
        shown.Clear();
        starts.Clear();
        snapLines.Clear();
        SelectionBox = null;
        pressedId = null;
        grip = Handle.None;
    }
}
