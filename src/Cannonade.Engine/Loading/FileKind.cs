namespace Cannonade.Engine.Loading;

using System.Runtime.InteropServices;

/// <summary>
/// What kind of file system entry a path is, asked without opening it: opening a FIFO to look at
/// it would wait for a writer. .NET reports devices, FIFOs and sockets as plain files, so on Linux
/// the kind comes from statx; elsewhere only folders are told apart.
/// </summary>
internal static class FileKind
{
    private const int CurrentDirectory = -100;
    private const uint TypeAndModeMask = 0x0001;
    private const int TypeBits = 0xF000;

    /// <summary>
    /// Null when <paramref name="path"/> (links followed) is a regular file or does not exist;
    /// otherwise what it is instead ("a folder", "a character device", ...).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode))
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

    private static bool TryStatx(string path, out int mode)
    {
        mode = 0;
        try
        {
            if (statx(CurrentDirectory, path, 0, TypeAndModeMask, out var status) != 0)
            {
                // Missing or not reachable: the open that follows reports it in .NET's own words.
                return false;
            }

            mode = status.Mode;
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (glibc before 2.28): fall back to what .NET can tell.
            return false;
        }
    }

    /// <summary>The head of struct statx; its layout is the same on every Linux architecture.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatxHead
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint LinkCount;
        public uint UserId;
        public uint GroupId;
        public ushort Mode;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int directory, string path, int flags, uint mask, out StatxHead status);
}
