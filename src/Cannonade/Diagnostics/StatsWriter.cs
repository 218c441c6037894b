namespace Cannonade.Diagnostics;

using System.Text.Json;
using Cannonade.CommandLine;

/// <summary>
/// Writes the --stats file, JSON Lines: one <c>{"type": "frame", ...}</c> line per frame with its
/// times in milliseconds, and one <c>{"type": "memory", ...}</c> line after the first frame, then
/// about every second of wall time, and at the end. Lines reach the file at least once a second (with
/// each memory line) and when it is closed. Allocates nothing per frame. Main thread only.
/// </summary>
internal sealed class StatsWriter : IDisposable
{
    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText FrameName = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText TotalName = JsonEncodedText.Encode("totalMs");
    private static readonly JsonEncodedText SimulationName = JsonEncodedText.Encode("simulationMs");
    private static readonly JsonEncodedText PhysicsName = JsonEncodedText.Encode("physicsMs");
    private static readonly JsonEncodedText GraphsName = JsonEncodedText.Encode("graphsMs");
    private static readonly JsonEncodedText DrawingName = JsonEncodedText.Encode("drawingMs");
    private static readonly JsonEncodedText PresentName = JsonEncodedText.Encode("presentMs");
    private static readonly JsonEncodedText SecondsName = JsonEncodedText.Encode("seconds");
    private static readonly JsonEncodedText HeapName = JsonEncodedText.Encode("heapBytes");
    private static readonly JsonEncodedText ResidentName = JsonEncodedText.Encode("residentBytes");
    private static readonly JsonEncodedText AllocatedName = JsonEncodedText.Encode("allocatedBytes");
    private static readonly JsonEncodedText CollectionsName = JsonEncodedText.Encode("collections");
    private static readonly JsonEncodedText FrameType = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText MemoryType = JsonEncodedText.Encode("memory");

    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private readonly string name;

    /// <summary>Writes to <paramref name="stream"/>, which it owns; <paramref name="name"/> names it in errors (the file's path).</summary>
    public StatsWriter(Stream stream, string name = "the stats")
    {
        this.stream = stream;
        this.name = name;
        writer = new Utf8JsonWriter(stream);
    }

    /// <summary>Creates (or empties) the file at <paramref name="path"/>; throws <see cref="UsageException"/> when it cannot.</summary>
    public static StatsWriter Open(string path)
    {
        try
        {
            return new StatsWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024), path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{path}: cannot write the stats ({exception.Message})");
        }
    }

    /// <summary>Writes one frame's line; throws <see cref="UsageException"/> when the file cannot be written.</summary>
    public void WriteFrame(in FrameTimes times)
    {
        try
        {
            writer.Reset();
            writer.WriteStartObject();
            writer.WriteString(TypeName, FrameType);
            writer.WriteNumber(FrameName, times.Frame);
            WriteMilliseconds(TotalName, times.TotalMilliseconds);
            WriteMilliseconds(SimulationName, times.SimulationMilliseconds);
            WriteMilliseconds(PhysicsName, times.PhysicsMilliseconds);
            WriteMilliseconds(GraphsName, times.GraphsMilliseconds);
            WriteMilliseconds(DrawingName, times.DrawingMilliseconds);
            WriteMilliseconds(PresentName, times.PresentMilliseconds);
            writer.WriteEndObject();
            writer.Flush();
            stream.WriteByte((byte)'\n');
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Failure($"at frame {times.Frame}", exception);
        }
    }

    /// <summary>Writes a memory line and hands everything written so far to the system; throws <see cref="UsageException"/> when it cannot.</summary>
    public void WriteMemory(in MemorySample sample)
    {
        try
        {
            writer.Reset();
            writer.WriteStartObject();
            writer.WriteString(TypeName, MemoryType);
            writer.WriteNumber(SecondsName, Math.Round(sample.Seconds, 3));
            writer.WriteNumber(FrameName, sample.Frame);
            writer.WriteNumber(HeapName, sample.HeapBytes);
            writer.WriteNumber(ResidentName, sample.ResidentBytes);
            writer.WriteNumber(AllocatedName, sample.AllocatedBytes);
            writer.WriteNumber(CollectionsName, sample.Collections);
            writer.WriteEndObject();
            writer.Flush();
            stream.WriteByte((byte)'\n');
            stream.Flush();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Failure($"after frame {sample.Frame}", exception);
        }
    }

    /// <summary>Closes the file. A failure to close was or will be reported by a write, so it is not reported here.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
            stream.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The lines that did not reach the file were lost with the disk; the run's own results stand.
        }
    }

    // Microseconds are finer than the clock's use here and keep the lines short.
    private void WriteMilliseconds(JsonEncodedText property, double milliseconds) => writer.WriteNumber(property, Math.Round(milliseconds, 3));

    private UsageException Failure(string where, Exception exception) =>
        new($"{name}: cannot write the stats {where} ({exception.Message.ReplaceLineEndings(" ")})");
}
