namespace Cannonade.Window;

using System.Net.Sockets;
using System.Runtime.InteropServices;

/// <summary>
/// What the window needs to know of X11 before and around Raylib: whether an X server answers at
/// DISPLAY (GLFW crashes inside InitWindow when none does), and a hook for the connection's loss
/// (Xlib ends the process when the server goes away). Linux with DISPLAY set only.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";
    private const string CLibrary = "libc.so.6";
    private const int AddressFamilyLocal = 1;
    private const int SocketStream = 1;

    /// <summary>Called by Xlib when the connection to the X server is lost; Xlib ends the process when it returns.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int IOErrorHandler(IntPtr display);

    /// <summary>Called by Xlib for an error in a request; the default handler ends the process.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    /// <summary>The X error codes of a request on a window or drawable that no longer exists.</summary>
    public const byte BadWindow = 3;

    /// <inheritdoc cref="BadWindow"/>
    public const byte BadDrawable = 9;

    /// <summary>Whether X should be probed: on Linux with DISPLAY set (a Wayland-only session has nothing to probe).</summary>
    public static bool ShouldProbe => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Null when an X server listens at DISPLAY; otherwise a one-line reason. It only connects to the
    /// server's socket: an Xlib connection made before GLFW's own upsets GLFW's. On success
    /// <paramref name="connection"/> keeps that socket open; dispose it once the window has its own
    /// connection. An X server whose last client leaves resets (Xvfb does, with no window manager),
    /// and a window opened during the reset fails, so the probe must not be that last client.
    /// </summary>
    public static string? Probe(out IDisposable? connection)
    {
        connection = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var colon = name.LastIndexOf(':');
        var numberText = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return $"DISPLAY '{name}' is not of the form [host]:number";
        }

        var host = colon <= 0 ? "" : name[..colon];
        connection = host is "" or "unix" ? LocalConnection.Open($"/tmp/.X11-unix/X{number}") : ConnectOverNetwork(host, 6000 + number);
        return connection is null ? $"no X server answers at DISPLAY '{name}'" : null;
    }

    // Its own method, naming no socket type in its signature, so the managed socket layer loads only
    // for a display on another host.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static IDisposable? ConnectOverNetwork(string host, int port)
    {
        var remote = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            remote.Connect(host, port);
            return remote;
        }
        catch (SocketException)
        {
            remote.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Puts <paramref name="handler"/> in place for every X connection of the process, Raylib's
    /// included; call it once the window is open. The caller keeps the delegate alive for as long
    /// as it is in place. Does nothing when the X library cannot be loaded.
    /// </summary>
    public static void OnConnectionLost(IOErrorHandler handler)
    {
        try
        {
            _ = XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(handler));
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library there is no X connection to lose.
        }
    }

    /// <summary>
    /// Puts <paramref name="handler"/> in place of Xlib's default error handler (which ends the
    /// process) for every X connection of the process; call it before the window opens. GLFW puts
    /// its own in place around the calls whose errors it expects and then restores this one. The
    /// caller keeps the delegate alive. Does nothing when the X library cannot be loaded.
    /// </summary>
    public static void OnError(ErrorHandler handler)
    {
        try
        {
            _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(handler));
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library there is no X request to fail.
        }
    }

    /// <summary>The error code of an XErrorEvent: after an int, a pointer, an XID and a serial, each pointer-sized and aligned.</summary>
    public static byte ErrorCode(IntPtr errorEvent) => Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);

    // A local display's socket, opened through the C library rather than as a managed socket: a local
    // display is the common case, and the managed socket layer would load its assemblies and start
    // its event thread for this one connection.
    private sealed unsafe class LocalConnection(int descriptor) : IDisposable
    {
        private int descriptor = descriptor;

        public static LocalConnection? Open(string path)
        {
            var address = default(LocalAddress);
            address.Family = AddressFamilyLocal;
            var bytes = System.Text.Encoding.UTF8.GetBytes(path);
            if (bytes.Length >= LocalAddress.PathLength)
            {
                return null;
            }

            for (var i = 0; i < bytes.Length; i++)
            {
                address.Path[i] = bytes[i];
            }

            var socket = OpenSocket(AddressFamilyLocal, SocketStream, 0);
            if (socket < 0)
            {
                return null;
            }

            if (Connect(socket, &address, sizeof(LocalAddress)) != 0)
            {
                _ = Close(socket);
                return null;
            }

            return new LocalConnection(socket);
        }

        public void Dispose()
        {
            if (descriptor >= 0)
            {
                _ = Close(descriptor);
                descriptor = -1;
            }
        }
    }

    // struct sockaddr_un: the family, then the path, NUL-terminated.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct LocalAddress
    {
        public const int PathLength = 108;
        public ushort Family;
        public fixed byte Path[PathLength];
    }

    [LibraryImport(CLibrary, EntryPoint = "socket")]
    private static partial int OpenSocket(int domain, int type, int protocol);

    [LibraryImport(CLibrary, EntryPoint = "connect")]
    private static unsafe partial int Connect(int socket, LocalAddress* address, int length);

    [LibraryImport(CLibrary, EntryPoint = "close")]
    private static partial int Close(int descriptor);

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport(Library)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
}
