using Cannonade.Analytics.Events;

namespace Cannonade.Analytics.Sinks;

/// <summary>
/// The playing game's sink: appends events to a JSON Lines file (<see cref="JsonLinesFileSink"/>)
/// and writes them through to the operating system on <see cref="WriteThrough"/>, which the host
/// calls at the end of every frame, so a killed process loses at most the frame being run. When the
/// file cannot be opened or written, it warns once and keeps the events in memory for the rest of
/// the run instead: a full or read-only disk never stops the game. Not thread-safe: use it from the
/// service's thread.
/// </summary>
public sealed class FileOrMemorySink : IAnalyticsSink, IDisposable
{
    private readonly Action<string> warn;
    private readonly InMemoryAnalyticsSink memory = new();
    private JsonLinesFileSink? file;
    private bool written;

    /// <summary>Opens <paramref name="filePath"/> for appending, or falls back to memory with one call to <paramref name="warn"/>.</summary>
    /// <param name="filePath">The JSON Lines file.</param>
    /// <param name="warn">Told, in one line, why the events stay in memory; called at most once.</param>
    public FileOrMemorySink(string filePath, Action<string> warn)
    {
        this.warn = warn;
        try
        {
            file = new JsonLinesFileSink(filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            FallBack(exception);
        }
    }

    /// <summary>The file being written, or null once the events stay in memory.</summary>
    public string? FilePath => file?.FilePath;

    /// <summary>The events kept in memory since the file failed (empty while the file works).</summary>
    public IReadOnlyList<AnalyticsRecord> InMemory => memory.Records;

    /// <inheritdoc />
    public void Write(in AnalyticsRecord record)
    {
        if (file is not null)
        {
            try
            {
                file.Write(record);
                written = true;
                return;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                FallBack(exception);
            }
        }

        memory.Write(record);
    }

    /// <summary>Hands the lines written since the last call to the operating system; nothing to do when none were.</summary>
    public void WriteThrough()
    {
        if (file is null || !written)
        {
            return;
        }

        try
        {
            file.Flush();
            written = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FallBack(exception);
        }
    }

    /// <summary>
    /// Cuts the file back to its first <paramref name="length"/> bytes, dropping every record after
    /// them (the ones not yet uploaded when the player turns analytics off), and goes on appending
    /// there. Events kept in memory after a failure are dropped alike.
    /// </summary>
    public void Truncate(long length)
    {
        memory.Clear();
        if (file is null)
        {
            return;
        }

        var path = file.FilePath;
        try
        {
            file.Dispose();
            file = null;
            using (var cut = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                if (cut.Length > length)
                {
                    cut.SetLength(length);
                }
            }

            file = new JsonLinesFileSink(path);
            written = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FallBack(exception);
        }
    }

    /// <summary>Writes what is left and closes the file. Safe to call more than once.</summary>
    public void Dispose()
    {
        WriteThrough();
        file?.Dispose();
        file = null;
    }

    private void FallBack(Exception exception)
    {
        var failed = file;
        file = null;
        try
        {
            failed?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // The file is already failing; its close failing too says nothing new.
        }

        warn($"analytics stay in memory for this run: {exception.Message}");
    }
}
