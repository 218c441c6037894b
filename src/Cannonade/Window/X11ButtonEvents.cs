namespace Cannonade.Window;

using System.Runtime.InteropServices;

/// <summary>
/// Counts the primary button's clicks as the X server reports them, event by event, so that the
/// window sees a click even when its press and release both fall between two frames (Raylib keeps
/// only the button's state at each frame). It listens on a connection of its own to the raw button
/// events of the X Input extension, version 2, which every client may receive. Those come from
/// the whole display, so the caller counts them only while the cursor is over the window. Open it
/// after the window: an Xlib connection made before GLFW's own upsets GLFW's. Main thread only;
/// <see cref="TakeClicks"/> allocates nothing.
/// </summary>
internal sealed partial class X11ButtonEvents : IDisposable
{
    private const string X11Library = "libX11.so.6";
    private const string InputLibrary = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;
    private const int MaskBytes = 4;

    // Xlib's event union is 24 longs; the offsets below are those of its 64-bit layout.
    private const int EventBytes = 192;
    private const int CookieExtensionOffset = 32;
    private const int CookieTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawEventButtonOffset = 56;

    private readonly IntPtr display;
    private readonly IntPtr eventBuffer;
    private readonly int extensionCode;
    private bool buttonDown;

    private X11ButtonEvents(IntPtr display, int extensionCode)
    {
        this.display = display;
        this.extensionCode = extensionCode;
        eventBuffer = Marshal.AllocHGlobal(EventBytes);
    }

    /// <summary>
    /// Starts listening, or returns null where it cannot: not X11 (Windows, macOS, Wayland without
    /// DISPLAY), a 32-bit process, no X Input 2 on the server, or its library missing. The window
    /// then counts only the clicks Raylib sees, as before.
    /// </summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!X11Display.ShouldProbe || !Environment.Is64BitProcess)
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            var major = 2;
            var minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var code, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            var mask = Marshal.AllocHGlobal(MaskBytes);
            try
            {
                Marshal.WriteInt32(mask, (1 << RawButtonPress) | (1 << RawButtonRelease));
                var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = MaskBytes, Mask = mask };
                _ = XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1);
                _ = XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }

            return new X11ButtonEvents(display, code);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The clicks (a press and then its release) the X server reported since the last call. A press
    /// whose release has not come yet counts once it does, at a later call, unless the window saw the
    /// button held in between (<paramref name="heldNow"/>): that press was a drag the window already
    /// has, and its release is no click. Without that, a release that comes after the window let go
    /// of the press itself (as it does when it loses focus) would click whatever lies under it.
    /// </summary>
    public int TakeClicks(bool heldNow)
    {
        var clicks = 0;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent
                || Marshal.ReadInt32(eventBuffer, CookieExtensionOffset) != extensionCode
                || XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            var type = Marshal.ReadInt32(eventBuffer, CookieTypeOffset);
            var button = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, CookieDataOffset), RawEventButtonOffset);
            XFreeEventData(display, eventBuffer);
            if (button != PrimaryButton)
            {
                continue;
            }

            if (type == RawButtonPress)
            {
                buttonDown = true;
            }
            else if (type == RawButtonRelease && buttonDown)
            {
                buttonDown = false;
                clicks++;
            }
        }

        if (heldNow)
        {
            buttonDown = false;
        }

        return clicks;
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [LibraryImport(X11Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Library)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11Library)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11Library)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(InputLibrary)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(InputLibrary)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }
}
