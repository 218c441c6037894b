namespace Cannonade.Window;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Session;
using Cannonade.Studio.Editing;
using Raylib_cs;

/// <summary>
/// The level editor in the window (<c>--edit SCENE</c>, or E in a run with <c>--watch</c>): the scene
/// stands still while the mouse works the <see cref="LevelEditor"/> (pick, box, move, resize, turn),
/// the palette places parts and the inspector sets fields; Ctrl+C / Ctrl+V copy and paste, Delete
/// deletes, Ctrl+Z / Ctrl+Y undo and redo, Ctrl+S saves, Tab plays the scene as edited and Tab again
/// comes back to the same edit. The live scene follows the document: a move moves its objects, any
/// other edit builds the scene again from the text, so what is drawn is what will be saved. The game
/// never sees the pointer while editing. Main thread only.
/// </summary>
internal sealed partial class EditorControls(LevelEditor editor, GameSession session, EditorOverlay overlay)
{
    // Pixels a number row is dragged for one step of its value.
    private const float PixelsPerStep = 4f;

    // How near, in pixels, an edge snaps to another's: the same on screen at every zoom.
    private const float SnapReachPixels = 8f;

    private int appliedRevision = editor.Document.Revision;
    private int heldPart = -1;
    private int heldRow = -1;
    private float heldRowX;
    private double heldRowValue;
    private bool heldRowMoved;
    private List<InspectorRow> rows = [];
    private int rowsRevision = -1;
    private string? rowsFor;
    private Vector2 pointerWorld;
    private string typed = string.Empty;
    private EditorView? view;
    private Vector2? panFrom;
    private readonly Dictionary<string, string> firstCopies = new(StringComparer.Ordinal);

    /// <summary>Whether Tab has the scene playing as edited; the editor waits for the next Tab.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the editor has the scene (it is open and not play-testing).</summary>
    public bool IsEditing => !IsPlaying;

    /// <summary>The inspector row being typed into, or -1.</summary>
    public int TypingRow { get; private set; } = -1;

    /// <summary>What has been typed into it.</summary>
    public string Typed
    {
        get => typed;
        private set
        {
            typed = value;
            // A reference shows the id it would take as it is typed.
            TypedLine = TypingRow >= 0 && TypingRow < rows.Count && rows[TypingRow].Kind == InspectorValue.Reference
                ? $"{value}_ -> {(Inspector.Complete(value, editor.Document.Ids()) is { } id ? (id.Length == 0 ? "none" : id) : "?")}"
                : value + "_";
        }
    }

    /// <summary>The typed row's line as shown: the text with a cursor, and for a reference the id it completes to.</summary>
    public string TypedLine { get; private set; } = "_";

    /// <summary>The part held from the palette, or -1.</summary>
    public int HeldPart => heldPart;

    /// <summary>The number a dragged inspector row shows until the release writes it; null while none is dragged.</summary>
    public (int Row, double Value)? DraggedRow => heldRow >= 0 && heldRowMoved ? (heldRow, heldRowValue) : null;

    /// <summary>The editor driven.</summary>
    public LevelEditor Editor => editor;

    /// <summary>The last thing done, for the status bar.</summary>
    public string Status { get; private set; } = "editing: click a part of the palette or an object";

    /// <summary>The first inspector row shown: the wheel over the inspector scrolls a long one.</summary>
    public int FirstRow { get; private set; }

    /// <summary>The inspector's rows for the selection as it is now.</summary>
    public List<InspectorRow> Rows
    {
        get
        {
            if (rowsRevision != editor.Document.Revision || rowsFor != editor.Single)
            {
                if (rowsFor != editor.Single)
                {
                    FirstRow = 0;
                }

                rows = editor.Rows();
                rowsRevision = editor.Document.Revision;
                rowsFor = editor.Single;
            }

            return rows;
        }
    }

    /// <summary>Reads this frame's pointer and keys into the editor and returns the pointer the game gets: while editing, one that never presses.</summary>
    public PointerSample Update(Scene scene, PointerSample pointer, Vector2 screenSize)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) && TypingRow < 0)
        {
            TogglePlay();
        }

        if (IsPlaying)
        {
            return pointer;
        }

        scene.IsPaused = true;
        var layout = new EditorLayout(screenSize);
        if (FollowView(scene, pointer, layout))
        {
            Follow(scene);
            return pointer with { WentDown = false, WentUp = false };
        }

        var world = ToWorld(scene, pointer.Position);
        pointerWorld = world;
        if (pointer.WentDown)
        {
            Press(scene, layout, pointer.Position, world);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            Hold(pointer.Position, world);
        }

        if (pointer.WentUp)
        {
            Release(scene, layout, pointer.Position, world);
        }

        if (TypingRow >= 0)
        {
            ReadTyping();
        }
        else
        {
            ReadKeys();
        }

        Follow(scene);
        return pointer with { WentDown = false, WentUp = false };
    }

    /// <summary>Draws the editor over the scene, in virtual pixels.</summary>
    public void Draw(Scene scene, Vector2 screenSize)
    {
        overlay.Draw(this, scene, new EditorLayout(screenSize), pointerWorld);
        if (IsEditing && view is not null)
        {
            // Between frames the scene has the level's own camera: the proof's reach is worked out as a player aims.
            view.ApplyHome(scene.MainCamera);
        }
    }

    /// <summary>Whether the proof's overlays, worked out in the player's screen, lie true over the scene: the view is the level's own, or the scene is playing.</summary>
    public bool ShowsPlayerScreen => IsPlaying || view is not { IsHome: false };

    private static Vector2 ToWorld(Scene scene, Vector2 screen)
    {
        var world = scene.MainCamera.ScreenToWorld(new Vector3(screen, -scene.MainCamera.Position.Z));
        return new Vector2(world.X, world.Y);
    }

    private static bool Control() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private void Press(Scene scene, EditorLayout layout, Vector2 screen, Vector2 world)
    {
        CommitTyping();
        var parts = Palette.Parts.Count;
        if (layout.PaletteAt(screen, parts) is var part and >= 0)
        {
            heldPart = part;
            return;
        }

        var current = Rows;
        var shown = layout.InspectorRowsShown(current.Count);
        if (layout.InspectorAt(screen, shown) is var row and >= 0 && FirstRow + row < current.Count)
        {
            PressRow(current[FirstRow + row], FirstRow + row, screen);
            return;
        }

        if (layout.OnPanel(screen, parts, shown))
        {
            return;
        }

        // Grips are a fixed size on screen, whatever the view's zoom.
        var view = this.view ?? new EditorView(scene.MainCamera);
        editor.Press(world, Shift(), reach: view.Units(EditorOverlay.GripReach, layout.Screen), lift: view.Units(EditorOverlay.GripLift, layout.Screen));
    }

    private void PressRow(InspectorRow row, int index, Vector2 screen)
    {
        switch (row.Kind)
        {
            case InspectorValue.Flag:
                editor.Toggle(row);
                Status = $"{row.Label} is {(!row.Flag ? "on" : "off")}";
                break;
            case InspectorValue.Number:
                (heldRow, heldRowX, heldRowValue, heldRowMoved) = (index, screen.X, row.Number, false);
                break;
            case InspectorValue.Choice:
                editor.Cycle(row);
                Status = $"{row.Label} is {Inspector.NextChoice(row)}";
                break;
            case InspectorValue.Text or InspectorValue.Colour or InspectorValue.Reference:
                TypingRow = index;
                Typed = row.Text;
                Status = row.Kind switch
                {
                    InspectorValue.Colour => $"{row.Label}: type #rrggbb or r, g, b; Enter sets it",
                    InspectorValue.Reference => $"{row.Label}: type an id (the first that starts so is taken; empty for none); Enter sets it",
                    _ => $"{row.Label}: type the text; Enter sets it",
                };
                break;
            default:
                Status = $"{row.Label} is typed into the file";
                break;
        }
    }

    private void Hold(Vector2 screen, Vector2 world)
    {
        if (heldRow >= 0)
        {
            var row = Rows[heldRow];
            var steps = MathF.Round((screen.X - heldRowX) / PixelsPerStep);
            heldRowMoved |= steps != 0f;
            heldRowValue = row.Clamp(row.Number + (steps * Step(row)));
        }
        else if (heldPart < 0)
        {
            editor.Drag(world);
        }
    }

    private void Release(Scene scene, EditorLayout layout, Vector2 screen, Vector2 world)
    {
        if (heldPart >= 0)
        {
            var part = Palette.Parts[heldPart];
            heldPart = -1;
            // A click on the button places the part in the middle of the view; a drag places it where it is dropped.
            var at = layout.OnPanel(screen, Palette.Parts.Count, layout.InspectorRowsShown(Rows.Count))
                ? new Vector2(scene.MainCamera.Position.X, scene.MainCamera.Position.Y)
                : world;
            Status = $"placed {editor.Place(part, at)}";
            return;
        }

        if (heldRow >= 0)
        {
            var row = Rows[heldRow];
            if (heldRowMoved)
            {
                editor.SetNumber(row, heldRowValue);
                Status = $"{row.Label} set to {Format(row.Clamp(heldRowValue))}";
            }
            else
            {
                TypingRow = heldRow;
                Typed = Format(row.Number);
            }

            heldRow = -1;
            return;
        }

        var gesture = editor.Gesture;
        editor.Release();
        Status = gesture switch
        {
            EditGesture.Box => "box drawn",
            EditGesture.Resize => "resized",
            EditGesture.Rotate => "turned",
            _ => Status,
        };
    }

    private void TogglePlay()
    {
        CommitTyping();
        editor.Release();
        IsPlaying = !IsPlaying;
        // Both ways the scene starts again from the edited text: play from the edit, and come back to it as it was.
        Rebuild(IsPlaying ? "playing the level as edited; Tab to edit again" : "editing");
    }

    // The live scene takes what the document now says: a move in place, anything else by building the scene again.
    private void Follow(Scene scene)
    {
        if (appliedRevision != editor.Document.Revision)
        {
            if (editor.Document.Revision == appliedRevision + 1 && editor.Document.LastMoves.Count > 0)
            {
                foreach (var (id, position) in editor.Document.LastMoves)
                {
                    if (Live(scene, id) is { } live)
                    {
                        live.Position = position;
                    }
                }

                appliedRevision = editor.Document.Revision;
            }
            else if (editor.Document.EntriesRevision <= appliedRevision)
            {
                foreach (var placed in editor.Objects)
                {
                    if (Live(scene, placed.Id) is { } live)
                    {
                        live.Position = placed.Position;
                    }
                }

                appliedRevision = editor.Document.Revision;
            }
            else
            {
                Rebuild(null);
            }
        }

        if (editor.Shown.Count == 0)
        {
            return;
        }

        foreach (var (id, shape) in editor.Shown)
        {
            if (Live(scene, id) is { } live)
            {
                live.Position = shape.Position;
                live.Rotation = live.Rotation with { Z = shape.Degrees };
                if (live.GetComponent<Renderer>() is { } renderer)
                {
                    renderer.Size = new Vector3(shape.Size, renderer.Size.Z);
                }
            }
        }
    }

    private void Rebuild(string? status)
    {
        appliedRevision = editor.Document.Revision;
        try
        {
            session.LoadSceneText(editor.Document.Path, editor.Document.Text);
            if (!IsPlaying)
            {
                // The new scene has the file's camera; the editor keeps looking where it looked.
                view?.Apply(session.Scene.MainCamera);
            }

            if (status is not null)
            {
                Status = status;
            }
        }
        catch (SceneLoadException exception)
        {
            Status = $"not shown: {exception.Message}";
        }
    }

    private static double Step(InspectorRow row) =>
        row.Whole ? 1 : row.Maximum - row.Minimum <= 2 ? 0.01 : 0.05;

    private static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
