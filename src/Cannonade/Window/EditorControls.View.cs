namespace Cannonade.Window;

using Cannonade.Engine.Input;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.Editing;
using Raylib_cs;

/// <summary>The editor's view (zoom, pan, framing) and the live objects the edited entries make.</summary>
internal sealed partial class EditorControls
{
    /// <summary>The editor's view of the level, once it has looked at it.</summary>
    public EditorView? View => view;

    // The view follows the wheel (zoom about the pointer), a middle or Space+left drag (pan), F (frame
    // the selection, or the whole level) and Home (the level's own view), and goes on the scene's
    // camera; true while a pan holds the pointer, which then does nothing else.
    private bool FollowView(Scene scene, PointerSample pointer, EditorLayout layout)
    {
        view ??= new EditorView(scene.MainCamera);
        var panning = panFrom is not null;
        if (!panning && heldPart < 0 && heldRow < 0 && editor.Gesture == EditGesture.None
            && (Raylib.IsMouseButtonPressed(MouseButton.Middle) || (pointer.WentDown && Raylib.IsKeyDown(KeyboardKey.Space))))
        {
            panFrom = pointer.Position;
            panning = true;
        }
        else if (panning && (Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            view.Pan(pointer.Position - panFrom!.Value, layout.Screen);
            panFrom = pointer.Position;
        }
        else if (panning)
        {
            panFrom = null;
        }

        var wheel = Raylib.GetMouseWheelMove();
        var shown = layout.InspectorRowsShown(Rows.Count);
        if (wheel != 0f && Rows.Count > 0 && EditorLayout.Inside(layout.Inspector(shown), pointer.Position))
        {
            FirstRow = Math.Clamp(FirstRow - (Math.Sign(wheel) * 3), 0, Rows.Count - shown);
        }
        else if (wheel != 0f && !layout.OnPanel(pointer.Position, Palette.Parts.Count, shown))
        {
            view.ZoomAbout(pointer.Position, wheel, layout.Screen);
        }

        if (TypingRow < 0 && Raylib.IsKeyPressed(KeyboardKey.F) && Bounds() is { } box)
        {
            view.Frame(box, layout.Screen);
            Status = editor.Selected.Count > 0 ? "framed the selection" : "framed the level";
        }
        else if (TypingRow < 0 && Raylib.IsKeyPressed(KeyboardKey.Home))
        {
            view.GoHome();
            Status = "the level's own view";
        }

        view.Apply(scene.MainCamera);
        editor.Snapping.Reach = editor.Grid > 0f ? view.Units(SnapReachPixels, layout.Screen) : 0f;
        return panFrom is not null;
    }

    // What F frames: the selected objects, or every object the editor can pick.
    private WorldBox? Bounds()
    {
        WorldBox? box = null;
        foreach (var shown in editor.Objects)
        {
            if (editor.Selected.Count == 0 || editor.Selected.Contains(shown.Id))
            {
                box = box is { } sofar ? sofar.Union(shown.Bounds) : shown.Bounds;
            }
        }

        return box;
    }

    // The live object an entry makes: itself, or for a template the game copied at the start (the cannon), its first copy.
    private SceneObject? Live(Scene scene, string id)
    {
        if (scene.Find(id) is { } live)
        {
            return live;
        }

        if (!firstCopies.TryGetValue(id, out var copy))
        {
            copy = id + "#1";
            firstCopies[id] = copy;
        }

        return scene.Find(copy);
    }
}
