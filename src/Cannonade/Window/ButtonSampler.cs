namespace Cannonade.Window;

/// <summary>
/// Turns the primary button's per-frame flags into the frame's press and release, so that a click
/// shorter than a frame still counts: Raylib keeps only the button's state at each frame, and a
/// press and release that both fall between two frames leave it unchanged. Such a click is
/// reported as a press in one frame and its release in the next, as a cannon needs to aim and then
/// fire. A click in a frame that already has a press or release waits for the next free frame.
/// Main thread only.
/// </summary>
internal sealed class ButtonSampler
{
    private bool wasDown;
    private bool releasePending;
    private bool clickWaiting;

    /// <summary>The press and release to report for a frame whose flags are <paramref name="flags"/>.</summary>
    public (bool WentDown, bool WentUp) Next(in ButtonFlags flags)
    {
        var down = flags.Down;
        // A touch has only a down state, so its edges come from the previous frame.
        var wentDown = flags.Pressed || (down && !wasDown);
        var wentUp = releasePending || (!down && (flags.Released || wasDown));
        releasePending = false;
        if (down)
        {
            // A held press takes over from a click still waiting: the player is already pressing again.
            clickWaiting = false;
        }
        else if (flags.ClicksBetweenFrames > 0 && !flags.Released && !wasDown)
        {
            // Several clicks in one frame make one: a frame can carry only one press.
            clickWaiting = true;
        }

        if (clickWaiting && !wentDown && !wentUp)
        {
            wentDown = true;
            releasePending = true;
            clickWaiting = false;
        }

        wasDown = down;
        return (wentDown, wentUp);
    }
}
