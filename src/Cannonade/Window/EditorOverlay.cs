/*
 * Draws the level editor's picture for one frame from the state that the controls and their editor
 * hold, and changes neither. Draw stores the scene's camera first, because the outlines, grips,
 * snap lines, selection box and held part all turn world points into pixels through it. Shapes
 * come first and panels and bars after, so the panels cover whatever lies beneath them. The status
 * line and the inspector's title are kept between frames and written again only when what they
 * show changes.
 */
namespace Cannonade.Window;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.Editing;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// Draws the level editor over the scene, in virtual pixels: outlines of the selection, the grips
/// of a lone selected object, the snap lines and the selection box, the palette, the inspector, a
/// help line and the status bar. Panels and bars lie on a dark backing with light text, so they read
/// over every sky. Main thread only.
/// </summary>
internal sealed class EditorOverlay(IGraphCanvas canvas)
{
    /// <summary>A grip's radius in pixels.</summary>
    public const float GripRadius = 6f;

    /// <summary>How near a press must come to a grip to take it, in pixels.</summary>
    public const float GripReach = GripRadius * 1.6f;

    /// <summary>How far above the top side the turning grip stands, in pixels.</summary>
    public const float GripLift = 26f;

    /// <summary>The keys, shown along the bottom.</summary>
    public const string Help = "Shift+click: add | drag empty: box | corners: size, top: turn | wheel: zoom, middle/Space+drag: pan, F: frame, Home | G: snap | Ctrl+C/V | Del | Ctrl+Z/Y | Ctrl+S | Tab: play";

    private const float TextSize = 16f;
    private static readonly Color Selection = new(255, 214, 102, 255);
    private static readonly Color Snap = new(255, 64, 160, 255);
    /// <summary>
    /// An alpha of 225 out of 255 lets a little of the scene through the panels.
    /// </summary>
    private static readonly Color Backing = new(20, 24, 32, 225);
    private static readonly Color Button = new(52, 60, 76, 255);
    private static readonly Color Active = new(92, 112, 150, 255);
    private static readonly Color Ink = new(245, 246, 250, 255);
    private static readonly Color DimInk = new(170, 178, 192, 255);
    private static readonly Color Unset = new(120, 126, 140, 255);

    /// <summary>
    /// Set by each Draw that gets past the play-test check, and null before that, so Screen and
    /// what calls it may only run from there.
    /// </summary>
    private OrthographicCamera camera = null!;
    private string statusLine = string.Empty;
    /// <summary>
    /// What the kept status line was written from. Anything new that Describe shows must join this
    /// key, or the bar goes on showing the old text.
    /// </summary>
    private (int Revision, int Count, string? Single, Vector3 Position, Vector2 Size, float Degrees, string Status, float Grid) statusKey;
    private string inspectorTitle = string.Empty;
    private string? inspectorFor;

    /// <summary>Draws everything for <paramref name="controls"/> over <paramref name="scene"/>; <paramref name="pointerWorld"/> places a part being dragged from the palette.</summary>
    public void Draw(EditorControls controls, Scene scene, EditorLayout layout, Vector2 pointerWorld)
    {
        var editor = controls.Editor;
        if (controls.IsPlaying)
        {
            // A play-tested scene gets the status bar alone, which tells how to come back.
            Bar(layout.StatusBar, controls.Status);
            return;
        }

        camera = scene.MainCamera;
        // Index loops: the window draws every frame, and enumerators through the interfaces would allocate.
        for (var i = 0; i < editor.Selected.Count; i++)
        {
            // A selected id that finds no object is passed over.
            if (editor.Find(editor.Selected[i]) is { } selected)
            {
                Outline(selected);
            }
        }

        // Grips are hidden while an object is moved or a box is drawn, and stay up while a grip
        // itself is at work.
        if (editor.Single is { } single && editor.Find(single) is { } lone && editor.Gesture is EditGesture.None or EditGesture.Resize or EditGesture.Rotate)
        {
            // World units per pixel: the view is twice OrthographicSize high. With a size of 5 on
            // a screen 720 high that is 10 / 720, about 0.014, so the 26 pixel lift becomes about
            // 0.36 units at this zoom.
            Grips(lone, camera.OrthographicSize * 2f / layout.Screen.Y);
        }

        for (var i = 0; i < editor.SnapLines.Count; i++)
        {
            canvas.Line(Screen(editor.SnapLines[i].From), Screen(editor.SnapLines[i].To), 2f, Snap);
        }

        if (editor.SelectionBox is { } box)
        {
            // Up in the world is down in screen y, so the box's minimum lands at the bottom.
            // Corners at (100, 400) and (300, 250) give a frame at (100, 250), 200 wide and 150
            // high.
            var (low, high) = (Screen(box.Minimum), Screen(box.Maximum));
            var frame = new BoxBounds(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y), MathF.Abs(high.X - low.X), MathF.Abs(high.Y - low.Y));
            canvas.FillRectangle(frame, new Color(255, 214, 102, 40));
            canvas.OutlineRectangle(frame, 1f, Selection);
        }

        PaletteView(controls, layout, pointerWorld);
        InspectorView(controls, layout);
        Bar(layout.HelpLine, Help, DimInk);
        Bar(layout.StatusBar, StatusLine(controls));
    }

    private Vector2 Screen(Vector2 world) => camera.WorldToScreen(new Vector3(world, 0f));

    // Written again only when something it shows changed, so an idle editor frame allocates nothing.
    private string StatusLine(EditorControls controls)
    {
        var editor = controls.Editor;
        var shown = editor.Single is { } only && editor.Find(only) is { } lone ? lone : default;
        // The shape's own values stand beside the revision, so the text also follows a shape that
        // changes while the revision stays the same.
        var key = (editor.Document.Revision, editor.Selected.Count, editor.Single, shown.Position, shown.Size, shown.Degrees, controls.Status, editor.Grid);
        if (key == statusKey && statusLine.Length > 0)
        {
            return statusLine;
        }

        statusKey = key;
        statusLine = Describe(controls);
        return statusLine;
    }

    private static string Describe(EditorControls controls)
    {
        var editor = controls.Editor;
        var snapping = editor.Grid > 0f ? string.Create(CultureInfo.InvariantCulture, $"grid {editor.Grid}") : "snapping off";
        // Reads like "crate at 1.5, -2, 1 x 0.75, 30 deg". The invariant culture keeps the decimal
        // point, since commas already part the values.
        var selection = editor.Single is { } id && editor.Find(id) is { } one
            ? string.Create(CultureInfo.InvariantCulture, $"{id} at {one.Position.X:0.##}, {one.Position.Y:0.##}, {one.Size.X:0.##} x {one.Size.Y:0.##}, {one.Degrees:0.#} deg")
            : editor.Selected.Count > 1 ? $"{editor.Selected.Count} selected" : "nothing selected";
        return $"{selection} | {snapping} | {controls.Status}";
    }

    private void Outline(EditedObject shape)
    {
        var half = shape.Size / 2f;
        // The corners run round the edge, so each joins the next and the remainder by 4 closes the
        // loop; another order would draw diagonals. ToWorld takes them from the object's own axes,
        // so the outline turns with it.
        Span<Vector2> corners = [shape.ToWorld(-half), shape.ToWorld(new Vector2(half.X, -half.Y)), shape.ToWorld(half), shape.ToWorld(new Vector2(-half.X, half.Y))];
        for (var i = 0; i < 4; i++)
        {
            canvas.Line(Screen(corners[i]), Screen(corners[(i + 1) % 4]), 2f, Selection);
        }
    }

    private void Grips(EditedObject shape, float pixel)
    {
        // Handles.Place works in world units, so the pixel lift is converted first. The same place
        // with no lift is where the stem starts.
        var turn = Screen(Handles.Place(shape, Handle.Rotate, GripLift * pixel));
        canvas.Line(Screen(Handles.Place(shape, Handle.Rotate, 0f)), turn, 1.5f, Selection);
        canvas.Circle(turn, GripRadius + 1f, Backing);
        canvas.Circle(turn, GripRadius - 1f, Selection);
        foreach (var corner in Handles.Corners)
        {
            var at = Screen(Handles.Place(shape, corner, 0f));
            // A dark square of 12 pixels under a bright one of 8 leaves a 2 pixel rim. The squares
            // stay upright on screen however the object is turned.
            canvas.FillRectangle(new BoxBounds(at.X - GripRadius, at.Y - GripRadius, 2f * GripRadius, 2f * GripRadius), Backing);
            canvas.FillRectangle(new BoxBounds(at.X - GripRadius + 2f, at.Y - GripRadius + 2f, (2f * GripRadius) - 4f, (2f * GripRadius) - 4f), Selection);
        }
    }

    private void PaletteView(EditorControls controls, EditorLayout layout, Vector2 pointerWorld)
    {
        var parts = Palette.Parts;
        var panel = layout.Palette(parts.Count);
        canvas.FillRectangle(panel, Backing);
        canvas.Text("Parts", new Vector2(panel.X + 8f, panel.Y + 6f), TextSize, DimInk);
        for (var i = 0; i < parts.Count; i++)
        {
            var button = layout.PaletteButton(i);
            // HeldPart is -1 when nothing is held, which matches no button.
            canvas.FillRectangle(button, i == controls.HeldPart ? Active : Button);
            canvas.Text(parts[i].Name, new Vector2(button.X + 8f, button.Y + 4f), TextSize, Ink);
        }

        if (controls.HeldPart >= 0)
        {
            // Where the part lands if dropped here.
            var at = Screen(pointerWorld);
            // A fixed 40 pixel square round the pointer marks the spot, not the part's size.
            canvas.OutlineRectangle(new BoxBounds(at.X - 20f, at.Y - 20f, 40f, 40f), 2f, Selection);
        }
    }

    private void InspectorView(EditorControls controls, EditorLayout layout)
    {
        // Read Rows before FirstRow: getting it refreshes the list and sets FirstRow back to 0
        // when the selection has changed.
        var rows = controls.Rows;
        if (rows.Count == 0)
        {
            return;
        }

        var shownRows = layout.InspectorRowsShown(rows.Count);
        var panel = layout.Inspector(shownRows);
        canvas.FillRectangle(panel, Backing);
        // The title is built once per selection, not per frame.
        if (inspectorFor != controls.Editor.Single)
        {
            inspectorFor = controls.Editor.Single;
            inspectorTitle = $"{inspectorFor}: drag a number, click to type";
        }

        canvas.Text(inspectorTitle, new Vector2(panel.X + 8f, panel.Y + 6f), TextSize, DimInk);
        // The line is a place in the panel and i is the row it shows. With 10 rows, FirstRow 8 and
        // room for 5, only rows 8 and 9 are drawn.
        for (var line = 0; line < shownRows && controls.FirstRow + line < rows.Count; line++)
        {
            var i = controls.FirstRow + line;
            var row = rows[i];
            var box = layout.InspectorRow(line);
            // Typing wins over the row's own value. A dragged number comes from the controls,
            // because the document takes it only on release.
            var value = row.Kind switch
            {
                _ when controls.TypingRow == i => controls.TypedLine,
                InspectorValue.Number when controls.DraggedRow is { Row: var dragged, Value: var shown } && dragged == i => Number(shown),
                _ => row.Shown,
            };
            if (controls.TypingRow == i)
            {
                canvas.FillRectangle(box, Active);
            }

            // What the file leaves out shows its default, dimmed; a value that cannot be edited here is dimmed too.
            canvas.Text(row.Label, new Vector2(box.X + 8f, box.Y + 4f), TextSize, row.IsSet ? DimInk : Unset);
            canvas.Text(value, new Vector2(box.X + 212f, box.Y + 4f), TextSize, row.IsSet && row.Kind != InspectorValue.Other ? Ink : Unset);
        }
    }

    private void Bar(BoxBounds bar, string text) => Bar(bar, text, Ink);

    private void Bar(BoxBounds bar, string text, Color ink)
    {
        canvas.FillRectangle(bar, Backing);
        canvas.Text(text, new Vector2(bar.X + 10f, bar.Y + 5f), TextSize, ink);
    }

    /// <summary>
    /// At most three decimals and no trailing zeros: 1.23456 gives 1.235 and 2.0 gives 2.
    /// EditorControls formats numbers the same way, so a value keeps its look when typing starts.
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
