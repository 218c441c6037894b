namespace Cannonade.Window;

using Cannonade.Game.Progress;
using Raylib_cs;

/// <summary>
/// The window's size, place and full screen: opens the window where the saved data say it was
/// (when that place is still on a monitor), toggles full screen with F11 or Alt+Enter, and follows
/// the window's size and place while it is neither full screen, maximised nor minimised, for the
/// saved data when it closes. Main thread only; <see cref="Update"/> allocates nothing.
/// </summary>
internal sealed class WindowPlacement
{
    // So much of the window's top edge must lie on a monitor for the saved place to be used.
    private const int VisibleMargin = 48;

    private int width;
    private int height;
    private int? x;
    private int? y;

    /// <summary>Starts from <paramref name="saved"/>; open the window at <see cref="Width"/> by <see cref="Height"/>, then call <see cref="Restore"/>.</summary>
    public WindowPlacement(WindowBounds saved)
    {
        width = saved.Width;
        height = saved.Height;
        x = saved.X;
        y = saved.Y;
    }

    /// <summary>The width to open the window with, in pixels.</summary>
    public int Width => width;

    /// <summary>The height to open the window with, in pixels.</summary>
    public int Height => height;

    /// <summary>The size and place to keep for the next run: the last seen while the window was neither full screen, maximised nor minimised.</summary>
    public WindowBounds Bounds => new() { Width = width, Height = height, X = x, Y = y };

    /// <summary>
    /// With the window open: shrinks it to its monitor if the saved size no longer fits, and moves
    /// it to the saved place if that is on a monitor now; otherwise the desktop's place stays.
    /// </summary>
    public void Restore()
    {
        Raylib.SetWindowMinSize(WindowBounds.MinimumSize, WindowBounds.MinimumSize);
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var fitWidth = monitorWidth > 0 ? Math.Min(width, monitorWidth) : width;
        var fitHeight = monitorHeight > 0 ? Math.Min(height, monitorHeight) : height;
        if (fitWidth != Raylib.GetScreenWidth() || fitHeight != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(fitWidth, fitHeight);
        }

        if (x is { } left && y is { } top && IsOnAMonitor(left, top))
        {
            Raylib.SetWindowPosition(left, top);
        }

        Update();
    }

    /// <summary>Once a frame: toggles full screen on F11 or Alt+Enter, and notes the window's size and place.</summary>
    public void Update()
    {
        var altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (altDown && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // A borderless window over the whole monitor: the desktop keeps its resolution and
            // switching back and forth is instant.
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }

        width = Math.Clamp(Raylib.GetScreenWidth(), WindowBounds.MinimumSize, WindowBounds.MaximumSize);
        height = Math.Clamp(Raylib.GetScreenHeight(), WindowBounds.MinimumSize, WindowBounds.MaximumSize);
        var position = Raylib.GetWindowPosition();
        x = Math.Clamp((int)position.X, -WindowBounds.MaximumOffset, WindowBounds.MaximumOffset);
        y = Math.Clamp((int)position.Y, -WindowBounds.MaximumOffset, WindowBounds.MaximumOffset);
    }

    private static bool IsOnAMonitor(int left, int top)
    {
        for (var monitor = 0; monitor < Raylib.GetMonitorCount(); monitor++)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            var right = origin.X + Raylib.GetMonitorWidth(monitor);
            var bottom = origin.Y + Raylib.GetMonitorHeight(monitor);
            if (left + VisibleMargin >= origin.X && left + VisibleMargin <= right && top >= origin.Y && top + VisibleMargin <= bottom)
            {
                return true;
            }
        }

        return false;
    }
}
