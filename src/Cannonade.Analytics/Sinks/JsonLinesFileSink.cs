using System.Buffers;
using System.Text.Json;
using Cannonade.Analytics.Events;

namespace Cannonade.Analytics.Sinks;

/// <summary>
/// Appends accepted events to a JSON Lines file, one compact object per line:
/// <c>{"sequence":1,"name":"level_start","parameters":{"level":1},"gameSeconds":0.5}</c>
/// ("parameters" and "gameSeconds" may be null).
/// </summary>
/// <remarks>
/// Lines are buffered in memory and reach the file when the buffer fills, on <see cref="Flush"/>
/// and on <see cref="Dispose"/>. A killed process loses the lines not yet flushed: flush after
/// each frame that wrote (as <see cref="FileOrMemorySink"/> does) to bound the loss to that frame. Not thread-safe: use it from the service's thread. The
/// file is opened on construction and held until disposal; other processes may read it meanwhile.
/// </remarks>
public sealed class JsonLinesFileSink : IAnalyticsSink, IDisposable
{
    private const int FileBufferBytes = 64 * 1024;

    private static readonly JsonEncodedText SequenceProperty = JsonEncodedText.Encode("sequence");
    private static readonly JsonEncodedText GameSecondsProperty = JsonEncodedText.Encode("gameSeconds");

    private readonly FileStream file;
    private readonly ArrayBufferWriter<byte> line = new();
    private readonly Utf8JsonWriter writer;
    private bool disposed;

    /// <summary>Opens the file at <see cref="DefaultFilePath"/>, creating its folder if needed.</summary>
    /// <exception cref="IOException">The file cannot be opened for appending; the message says which file.</exception>
    public JsonLinesFileSink()
        : this(DefaultFilePath())
    {
    }

    /// <summary>Opens (or creates) the given file for appending, creating its folder if needed.</summary>
    /// <param name="filePath">The file to append to; relative paths are taken from the current folder.</param>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is empty or white space.</exception>
    /// <exception cref="IOException">The file cannot be opened for appending; the message says which file.</exception>
    public JsonLinesFileSink(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, FileBufferBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Cannot open the analytics file '{FilePath}' for appending: {exception.Message} Give a path in a folder you can write to.",
                exception);
        }

        writer = new Utf8JsonWriter(line, AnalyticsEventJson.WriterOptions);
    }

    /// <summary>The full path of the file being written.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The file used when no path is given: Cannonade/analytics.jsonl in the user's local
    /// application data folder.
    /// </summary>
    public static string DefaultFilePath() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Cannonade",
        "analytics.jsonl");

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The sink was disposed.</exception>
    public void Write(in AnalyticsRecord record)
    {
        ObjectDisposedException.ThrowIf(disposed, this);

        // The line is built in a reused buffer and copied into the file's buffer; writing the JSON
        // straight to the stream would flush the file on every event.
        line.ResetWrittenCount();
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteNumber(SequenceProperty, record.SequenceNumber);
        AnalyticsEventJson.WriteNameAndParameters(writer, record.Name, record.Parameters);
        if (record.GameSeconds is { } gameSeconds)
        {
            writer.WriteNumber(GameSecondsProperty, gameSeconds);
        }
        else
        {
            writer.WriteNull(GameSecondsProperty);
        }

        writer.WriteEndObject();
        writer.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        file.Write(line.WrittenSpan);
    }

    /// <summary>Writes the buffered lines to the file now (handed to the operating system, which survives a killed process).</summary>
    /// <exception cref="ObjectDisposedException">The sink was disposed.</exception>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        file.Flush();
    }

    /// <summary>Writes the buffered lines and closes the file. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        writer.Dispose();
        file.Dispose();
    }
}
