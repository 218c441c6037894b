namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.Editing;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// <c>--edit SCENE</c> in the window: the scene stands still while the mouse picks an object and
/// drags it on the editor's grid; Ctrl+Z undoes, Ctrl+Y (or Ctrl+Shift+Z) redoes, Ctrl+S saves the
/// file. The live scene's objects follow the document, so what is drawn is what will be saved.
/// The game never sees the pointer. Main thread only.
/// </summary>
internal sealed class EditorControls(LevelEditor editor, IGraphCanvas canvas)
{
    private const float TextSize = 18f;
    private static readonly Color Selection = new(255, 214, 102, 255);
    private static readonly Color Backdrop = new(20, 24, 32, 220);

    private string status = "drag an object to move it; Ctrl+Z undo, Ctrl+Y redo, Ctrl+S save";

    /// <summary>Reads this frame's pointer and keys into the editor, keeps the scene still, and returns the pointer the game gets: one that never presses.</summary>
    public PointerSample Update(Scene scene, PointerSample pointer)
    {
        scene.IsPaused = true;
        var world = scene.MainCamera.ScreenToWorld(new Vector3(pointer.Position, -scene.MainCamera.Position.Z));
        var at = new Vector2(world.X, world.Y);
        if (pointer.WentDown)
        {
            editor.Press(at);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            editor.Drag(at);
        }

        if (pointer.WentUp)
        {
            editor.Release();
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (control && Raylib.IsKeyPressed(KeyboardKey.Z) && !shift)
        {
            editor.Undo();
            Follow(scene);
        }
        else if (control && (Raylib.IsKeyPressed(KeyboardKey.Y) || (shift && Raylib.IsKeyPressed(KeyboardKey.Z))))
        {
            editor.Redo();
            Follow(scene);
        }
        else if (control && Raylib.IsKeyPressed(KeyboardKey.S))
        {
            editor.Document.Save();
            status = $"saved {editor.Document.Path}";
        }

        if (editor.Selected is { } id && scene.Find(id) is { } selected)
        {
            selected.Position = editor.Position;
        }

        return pointer with { WentDown = false, WentUp = false };
    }

    /// <summary>Outlines the selected object and shows the keys, in virtual pixels of a screen of <paramref name="screenSize"/>.</summary>
    public void Draw(Scene scene, Vector2 screenSize)
    {
        if (editor.Selected is { } id && scene.Find(id) is { } selected)
        {
            var size = selected.GetComponent<Renderer>()?.Size ?? Vector3.One;
            var camera = scene.MainCamera;
            var topLeft = camera.WorldToScreen(selected.Position + new Vector3(-size.X / 2f, size.Y / 2f, 0f));
            var bottomRight = camera.WorldToScreen(selected.Position + new Vector3(size.X / 2f, -size.Y / 2f, 0f));
            canvas.OutlineRectangle(new BoxBounds(topLeft.X - 2f, topLeft.Y - 2f, (int)(bottomRight.X - topLeft.X + 4f), (int)(bottomRight.Y - topLeft.Y + 4f)), 2f, Selection);
        }

        var line = editor.Selected is { } name ? $"{name} at {editor.Position.X:0.##}, {editor.Position.Y:0.##} (grid {editor.Grid}) | {status}" : status;
        canvas.FillRectangle(new BoxBounds(0f, screenSize.Y - 30f, (int)screenSize.X, 30), Backdrop);
        canvas.Text(line, new Vector2(10f, screenSize.Y - 25f), TextSize, Color.White);
    }

    // After an undo or redo any object may have moved: every live object of the file takes its place there.
    private void Follow(Scene scene)
    {
        foreach (var sceneObject in scene.Objects)
        {
            if (sceneObject.TemplateId is null && editor.Document.Has(sceneObject.Id))
            {
                sceneObject.Position = editor.Document.PositionOf(sceneObject.Id);
            }
        }
    }
}
