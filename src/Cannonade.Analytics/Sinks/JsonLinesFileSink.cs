using System.Buffers;
using System.Text.Json;
using Cannonade.Analytics.Events;

namespace Cannonade.Analytics.Sinks;

/// <summary>
/// Appends records to a JSON Lines file, one compact object per line:
/// <c>{"sequence":1,"name":"level_start","parameters":{"level":1},"gameSeconds":0.5,"utcTime":"2026-12-23T15:09:49.1234567Z","sessionId":"…","installId":"…","gameVersion":"1.0.0","platform":"linux-x64"}</c>
/// ("parameters", "gameSeconds" and the five fields after it may be null).
/// </summary>
/// <remarks>
/// Lines are kept in memory and reach the file, whole, when a line lands past the buffer's size, on
/// <see cref="Flush"/> and on <see cref="Dispose"/>: the file is written in one call per batch of
/// whole lines and never through a buffer that could split one, so a killed process leaves whole
/// lines only (bar a write the operating system itself cuts short, a full disk). A file whose last
/// line was cut off that way gets a line break before the first new record, so every record
/// starts a line of its own. A killed process loses the lines not yet flushed: flush after each
/// frame that wrote (as <see cref="FileOrMemorySink"/> does) to bound the loss to that frame. Not
/// thread-safe: use it from the service's thread. The file is opened on construction and held
/// until disposal; other processes may read it meanwhile.
/// </remarks>
public sealed class JsonLinesFileSink : IAnalyticsSink, IDisposable
{
    private const int PendingBytes = 64 * 1024;

    private static readonly JsonEncodedText SequenceProperty = JsonEncodedText.Encode("sequence");
    private static readonly JsonEncodedText GameSecondsProperty = JsonEncodedText.Encode("gameSeconds");
    private static readonly JsonEncodedText UtcTimeProperty = JsonEncodedText.Encode("utcTime");
    private static readonly JsonEncodedText SessionIdProperty = JsonEncodedText.Encode("sessionId");
    private static readonly JsonEncodedText InstallIdProperty = JsonEncodedText.Encode("installId");
    private static readonly JsonEncodedText GameVersionProperty = JsonEncodedText.Encode("gameVersion");
    private static readonly JsonEncodedText PlatformProperty = JsonEncodedText.Encode("platform");

    private readonly FileStream file;
    private readonly ArrayBufferWriter<byte> pending = new(PendingBytes + 1024);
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

            var endsMidLine = EndsMidLine(FilePath);
            // Unbuffered: the sink hands the file whole lines itself.
            file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (endsMidLine)
            {
                file.Write("\n"u8);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Cannot open the analytics file '{FilePath}' for appending: {exception.Message} Give a path in a folder you can write to.",
                exception);
        }

        writer = new Utf8JsonWriter(pending, AnalyticsEventJson.WriterOptions);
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
    /// <exception cref="IOException">The lines kept so far could not be written to the file.</exception>
    public void Write(in AnalyticsRecord record)
    {
        ObjectDisposedException.ThrowIf(disposed, this);

        // Each line goes after the ones already pending; the file sees them only on a flush.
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

        if (record.UtcTime is { } utcTime)
        {
            // As a UTC DateTime the time is written with a "Z", which every tool reads as UTC.
            writer.WriteString(UtcTimeProperty, utcTime.UtcDateTime);
        }
        else
        {
            writer.WriteNull(UtcTimeProperty);
        }

        WriteTextOrNull(SessionIdProperty, record.Identity?.SessionId);
        WriteTextOrNull(InstallIdProperty, record.Identity?.InstallId);
        WriteTextOrNull(GameVersionProperty, record.Identity?.GameVersion);
        WriteTextOrNull(PlatformProperty, record.Identity?.Platform);
        writer.WriteEndObject();
        writer.Flush();
        pending.GetSpan(1)[0] = (byte)'\n';
        pending.Advance(1);
        if (pending.WrittenCount >= PendingBytes)
        {
            WritePending();
        }
    }

    /// <summary>Writes the kept lines to the file now (handed to the operating system, which survives a killed process).</summary>
    /// <exception cref="ObjectDisposedException">The sink was disposed.</exception>
    /// <exception cref="IOException">The lines could not be written.</exception>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        WritePending();
    }

    /// <summary>Writes the buffered lines and closes the file. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            WritePending();
        }
        finally
        {
            writer.Dispose();
            file.Dispose();
        }
    }

    /// <summary>Whether the file exists and its last byte is not a line break: an earlier run's last line was cut off.</summary>
    private static bool EndsMidLine(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        using var existing = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        if (existing.Length == 0)
        {
            return false;
        }

        existing.Seek(-1, SeekOrigin.End);
        return existing.ReadByte() != '\n';
    }

    private void WriteTextOrNull(JsonEncodedText property, string? text)
    {
        if (text is null)
        {
            writer.WriteNull(property);
        }
        else
        {
            writer.WriteString(property, text);
        }
    }

    private void WritePending()
    {
        if (pending.WrittenCount == 0)
        {
            return;
        }

        try
        {
            file.Write(pending.WrittenSpan);
        }
        finally
        {
            // Written or failed, these lines are done with: a retry would double the ones that got through.
            pending.ResetWrittenCount();
        }
    }
}
