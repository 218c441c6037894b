namespace Cannonade.Window;

using System.Runtime.InteropServices;

/// <summary>
/// The X11 calls the window needs before and around Raylib: whether an X server answers at
/// DISPLAY (GLFW crashes inside InitWindow when none does), and a hook for the connection's loss
/// (Xlib ends the process when the server goes away). Linux with DISPLAY set only.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Called by Xlib when the connection to the X server is lost; Xlib ends the process when it returns.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int IOErrorHandler(IntPtr display);

    /// <summary>Whether X should be probed: on Linux with DISPLAY set (a Wayland-only session has nothing to probe).</summary>
    public static bool ShouldProbe => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Null when an X server answers at DISPLAY; otherwise a one-line reason (no server, or no X
    /// library on this machine).
    /// </summary>
    public static string? Probe()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"no X server answers at DISPLAY '{name}'";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({Library}) is not installed";
        }
    }

    /// <summary>
    /// Puts <paramref name="handler"/> in place for every X connection of the process, Raylib's
    /// included. The caller keeps the delegate alive for as long as it is in place.
    /// </summary>
    public static void OnConnectionLost(IOErrorHandler handler) => XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(handler));

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
}
