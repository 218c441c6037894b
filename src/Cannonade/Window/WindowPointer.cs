namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Engine.Input;
using Raylib_cs;

/// <summary>
/// Reads the primary pointer from the window once per frame: the left mouse button, or any touch
/// where the platform reports touches. Positions are mapped into virtual pixels through the
/// letterbox the frame is drawn with. Main thread only, with the window open.
/// </summary>
internal sealed class WindowPointer
{
    private bool wasDown;

    /// <summary>Samples the pointer for this frame.</summary>
    public PointerSample Sample(Letterbox letterbox)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var windowPosition = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Presses and releases within one frame are reported by the button's own edges; a touch
        // only has a down state, so its edges come from the previous frame.
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = touching || mouseDown;
        var wentDown = pressed || (down && !wasDown);
        var wentUp = !down && (released || wasDown);
        wasDown = down;
        return new PointerSample(letterbox.WindowToVirtual(windowPosition), wentDown, wentUp);
    }
}
