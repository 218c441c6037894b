namespace Cannonade.Window;

/// <summary>
/// Notices that the game's X window was destroyed from outside (another client's XDestroyWindow):
/// the requests on it then fail with BadWindow or BadDrawable, which Xlib's default handler answers
/// by ending the process. This handler keeps the process and says the window is gone, so the frame
/// loop ends as it does for a close: data saved, <c>session_end</c> written, exit 0. Other X errors
/// are let pass, as a request that fails once need not end the game.
/// </summary>
internal sealed class X11WindowWatch
{
    private readonly X11Display.ErrorHandler handler;

    public X11WindowWatch() => handler = OnError;

    /// <summary>True once a request failed because the window (or its drawable) no longer exists.</summary>
    public bool IsGone { get; private set; }

    /// <summary>Puts the handler in place, before the window opens; the watch must outlive the window.</summary>
    public void Install() => X11Display.OnError(handler);

    private int OnError(IntPtr display, IntPtr errorEvent)
    {
        var code = X11Display.ErrorCode(errorEvent);
        if (code is X11Display.BadWindow or X11Display.BadDrawable)
        {
            IsGone = true;
        }

        // Xlib ignores the value; returning goes on with the program.
        return 0;
    }
}
