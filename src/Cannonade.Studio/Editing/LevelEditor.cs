namespace Cannonade.Studio.Editing;

using System.Numerics;
using System.Text.Json;

/// <summary>
/// What the level editor does with the pointer, in world units: a press picks the object drawn
/// under it (the last of the file's objects whose renderer covers the point), a drag moves it with
/// its centre snapped to a grid of <see cref="Grid"/> units, and the release makes the move one edit
/// of the <see cref="SceneDocument"/>, which undo takes back whole. A press on nothing clears the
/// selection. The window feeds it the pointer each frame; nothing here draws. Main thread only.
/// </summary>
internal sealed class LevelEditor(SceneDocument document)
{
    private Vector2 grab;
    private Vector3 start;
    private bool dragging;

    /// <summary>The document edited.</summary>
    public SceneDocument Document { get; } = document;

    /// <summary>The snapping grid in world units; 0 turns snapping off.</summary>
    public float Grid { get; set; } = 0.25f;

    /// <summary>The selected object's id, or null.</summary>
    public string? Selected { get; private set; }

    /// <summary>Where the selected object is drawn while it is dragged; its place in the file otherwise.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Picks the object under <paramref name="world"/> and starts dragging it; on nothing, clears the selection.</summary>
    public void Press(Vector2 world)
    {
        Selected = null;
        dragging = false;
        foreach (var (id, position, size) in Objects())
        {
            var half = size / 2f;
            if (Math.Abs(world.X - position.X) <= half.X && Math.Abs(world.Y - position.Y) <= half.Y)
            {
                // The last one that covers the point: the files list what is drawn on top later.
                (Selected, start) = (id, position);
            }
        }

        if (Selected is not null)
        {
            Position = start;
            grab = world - new Vector2(start.X, start.Y);
            dragging = true;
        }
    }

    /// <summary>Moves the dragged object so the point grabbed follows <paramref name="world"/>, its centre on the grid.</summary>
    public void Drag(Vector2 world)
    {
        if (dragging)
        {
            var centre = world - grab;
            Position = new Vector3(Snap(centre.X), Snap(centre.Y), start.Z);
        }
    }

    /// <summary>Ends the drag: a move off the starting place becomes one edit.</summary>
    public void Release()
    {
        if (dragging && Selected is not null && Position != start)
        {
            Document.Move(Selected, Position);
        }

        dragging = false;
    }

    /// <summary>Takes back the last edit; the selection shows where its object is now.</summary>
    public void Undo()
    {
        Document.Undo();
        Refresh();
    }

    /// <summary>Makes the last undone edit again.</summary>
    public void Redo()
    {
        Document.Redo();
        Refresh();
    }

    private float Snap(float value) => Grid > 0f ? MathF.Round(value / Grid) * Grid : value;

    private void Refresh()
    {
        if (Selected is not null)
        {
            Position = Document.PositionOf(Selected);
        }
    }

    // Every object with its position and its first renderer's size (a unit square without one).
    private List<(string Id, Vector3 Position, Vector2 Size)> Objects()
    {
        List<(string, Vector3, Vector2)> objects = [];
        using var json = JsonDocument.Parse(Document.Text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!json.RootElement.TryGetProperty("objects", out var entries))
        {
            return objects;
        }

        foreach (var entry in entries.EnumerateArray())
        {
            if (!entry.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                || (entry.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False))
            {
                continue;
            }

            var size = Vector2.One;
            var hasRenderer = false;
            if (entry.TryGetProperty("components", out var components))
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.TryGetProperty("type", out var type) && type.GetString() == "Renderer")
                    {
                        hasRenderer = true;
                        if (component.TryGetProperty("fields", out var fields) && fields.TryGetProperty("size", out var extent) && extent.GetArrayLength() >= 2)
                        {
                            size = new Vector2(extent[0].GetSingle(), extent[1].GetSingle());
                        }

                        break;
                    }
                }
            }

            if (hasRenderer)
            {
                objects.Add((id.GetString()!, SceneDocument.PositionIn(entry), size));
            }
        }

        return objects;
    }
}
