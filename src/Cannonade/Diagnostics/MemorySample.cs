namespace Cannonade.Diagnostics;

using System.Buffers.Text;
using Microsoft.Win32.SafeHandles;

/// <summary>The process's memory at one moment of a run.</summary>
/// <param name="Seconds">Wall-clock seconds since the run's first frame began.</param>
/// <param name="Frame">The last frame run when it was taken.</param>
/// <param name="HeapBytes">The managed heap in use (<see cref="GC.GetTotalMemory(bool)"/>, without collecting).</param>
/// <param name="ResidentBytes">The process's resident set: managed and native memory the system holds in RAM for it.</param>
/// <param name="AllocatedBytes">Every managed byte allocated since the process started: its growth between samples is the allocation rate.</param>
/// <param name="Collections">Garbage collections so far, of every generation.</param>
internal readonly record struct MemorySample(double Seconds, long Frame, long HeapBytes, long ResidentBytes, long AllocatedBytes, int Collections)
{
    private const string StatusFile = "/proc/self/statm";

    /// <summary>Measures the process now. Cheap enough for once a second, not for every frame.</summary>
    public static MemorySample Take(double seconds, long frame) => new(
        seconds,
        frame,
        GC.GetTotalMemory(forceFullCollection: false),
        ReadResidentBytes(),
        GC.GetTotalAllocatedBytes(precise: false),
        GC.CollectionCount(0));

    /// <summary>
    /// The resident set from /proc/self/statm (its second number, in pages) where there is one, read
    /// into a buffer on the stack; elsewhere the runtime's working set.
    /// </summary>
    private static long ReadResidentBytes()
    {
        if (!OperatingSystem.IsLinux())
        {
            return Environment.WorkingSet;
        }

        try
        {
            using SafeFileHandle handle = File.OpenHandle(StatusFile);
            Span<byte> text = stackalloc byte[256];
            var length = RandomAccess.Read(handle, text, 0);
            var line = text[..length];
            var space = line.IndexOf((byte)' ');
            return space >= 0 && Utf8Parser.TryParse(line[(space + 1)..], out long pages, out _)
                ? pages * Environment.SystemPageSize
                : Environment.WorkingSet;
        }
        catch (IOException)
        {
            return Environment.WorkingSet;
        }
    }
}
