namespace Cannonade.Window;

using Cannonade.Engine.Input;
using Raylib_cs;

/// <summary>
/// Reads the primary pointer from the window once per frame: the left mouse button, or any touch
/// where the platform reports touches. Positions are mapped into virtual pixels through the
/// letterbox the frame is drawn with. A click shorter than a frame counts as a press and, in the
/// next frame, its release (<see cref="ButtonSampler"/>); on X11 such clicks are seen through
/// <see cref="X11ButtonEvents"/>. Create with the window open; main thread only.
/// </summary>
internal sealed class WindowPointer : IDisposable
{
    private readonly ButtonSampler sampler = new();
    private readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryOpen();

    /// <summary>Samples the pointer for this frame.</summary>
    public PointerSample Sample(Letterbox letterbox)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var windowPosition = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // Taken every frame, so that clicks made elsewhere on the desktop never pile up.
        var clicks = buttonEvents?.TakeClicks(held) ?? 0;
        var flags = new ButtonFlags(
            held,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsCursorOnScreen() ? clicks : 0);
        var (wentDown, wentUp) = sampler.Next(flags);
        return new PointerSample(letterbox.WindowToVirtual(windowPosition), wentDown, wentUp);
    }

    /// <summary>Stops listening for clicks.</summary>
    public void Dispose() => buttonEvents?.Dispose();
}
