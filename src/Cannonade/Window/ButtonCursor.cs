namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;
using Raylib_cs;

/// <summary>
/// Shows the pointer as a hand while it is over an active button, as players expect of a thing they
/// can click. Window only and read-only: it looks at the scene, it never changes it. It walks the
/// scene's buttons alone, gathered again only when objects join or leave. Main thread.
/// </summary>
internal sealed class ButtonCursor
{
    private readonly SceneComponents<Button> buttons = new();
    private bool showingHand;

    /// <summary>Once a frame, with the pointer in virtual pixels; Raylib is told only when the answer changes.</summary>
    public void Update(Scene scene, Vector2 pointer)
    {
        var overButton = IsOverButton(scene, new Vector3(pointer, 0f));
        if (overButton == showingHand)
        {
            return;
        }

        showingHand = overButton;
        Raylib.SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// Whether <paramref name="pointer"/> lies on a clickable button (one that raises an event) of an
    /// active, live object, with nothing on top of it: the topmost button there, in the order presses
    /// go (newest first), decides, so a panel's backdrop hides the buttons under it and takes no hand.
    /// </summary>
    public bool IsOverButton(Scene scene, Vector3 pointer)
    {
        // Newest first: the buttons in scene order, walked backwards. Index loops: per frame, and nothing may allocate.
        var all = buttons.In(scene);
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var button = all[i];
            var owner = button.SceneObject;
            if (owner.IsActive && !owner.IsDestroyed && button.ScreenArea(scene.MainCamera).Contains(pointer))
            {
                return button.EventName.Length > 0;
            }
        }

        return false;
    }
}
