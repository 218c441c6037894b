namespace Cannonade.Engine.Loading;

using System.Runtime.InteropServices;

/// <summary>
/// What kind of file system entry a path is, and which file it is, asked without opening it:
/// opening a FIFO to look at it would wait for a writer. .NET reports devices, FIFOs and sockets
/// as plain files, so on Linux the kind comes from statx; elsewhere only folders are told apart.
/// </summary>
public static class FileKind
{
    private const int CurrentDirectory = -100;
    private const uint TypeAndModeMask = 0x0001;
    private const uint InodeMask = 0x0100;
    private const int TypeBits = 0xF000;

    /// <summary>
    /// Null when <paramref name="path"/> (links followed) is a regular file or does not exist;
    /// otherwise what it is instead ("a folder", "a character device", ...).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsLinux() && TryMode(path, out var mode))
        {
            return (mode & TypeBits) switch
            {
                0x8000 => null,
                0x4000 => "a folder",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0x1000 => "a FIFO (named pipe)",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }

        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>
    /// True when <paramref name="first"/> and <paramref name="second"/> (links followed) are the same
    /// file: the same device and inode on Linux, so a second name (a hard link, a "./" or a link to
    /// it) counts; elsewhere the same full path. False when either does not exist.
    /// </summary>
    public static bool SameFile(string first, string second)
    {
        if (OperatingSystem.IsLinux() && TryStatus(first, out var one) && TryStatus(second, out var other))
        {
            return one.Inode == other.Inode && one.DeviceMajor == other.DeviceMajor && one.DeviceMinor == other.DeviceMinor;
        }

        return File.Exists(first) && string.Equals(Path.GetFullPath(first), Path.GetFullPath(second), StringComparison.Ordinal);
    }

    private static bool TryMode(string path, out int mode)
    {
        var found = TryStatus(path, out var status);
        mode = status.Mode;
        return found;
    }

    private static bool TryStatus(string path, out StatxHead status)
    {
        status = default;
        try
        {
            // Missing or not reachable: the open that follows reports it in .NET's own words.
            return statx(CurrentDirectory, path, 0, TypeAndModeMask | InodeMask, out status) == 0;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (glibc before 2.28): fall back to what .NET can tell.
            return false;
        }
    }

    /// <summary>The parts of struct statx read here; its layout is the same on every Linux architecture.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxHead
    {
        [FieldOffset(28)]
        public ushort Mode;

        [FieldOffset(32)]
        public ulong Inode;

        [FieldOffset(136)]
        public uint DeviceMajor;

        [FieldOffset(140)]
        public uint DeviceMinor;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int directory, string path, int flags, uint mask, out StatxHead status);
}
