namespace Cannonade.Persistence;

using Cannonade.Engine.Loading;
using Cannonade.Game.Progress;
using Microsoft.Extensions.Logging;

/// <summary>
/// Keeps saved data in one JSON file (<see cref="FileName"/> in the player's data folder). Saving
/// writes <see cref="TemporaryPath"/> in full, pushes it to the disk and renames it over the file,
/// so a crash at any moment leaves either the old file or the new one, whole; a temporary file left
/// by such a crash is never read and is replaced by the next save. A file that cannot be read
/// (corrupted, not this format, from a newer game) is moved aside to <see cref="BadPath"/> for
/// inspection, and the game starts from the defaults.
/// </summary>
public sealed class SavedDataFile : ISavedDataStorage
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "saved-data.json";

    /// <summary>
    /// The largest file read, 256 KiB: every level of <see cref="SavedData.MaximumLevel"/> takes
    /// under 100 bytes, so anything bigger is not ours.
    /// </summary>
    public const int MaximumBytes = 256 * 1024;

    /// <summary>Uses the file at <paramref name="filePath"/>; nothing is read or written yet.</summary>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is empty or white space.</exception>
    public SavedDataFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    /// <summary>The full path of the saved-data file.</summary>
    public string FilePath { get; }

    /// <summary>Where a save is written before it replaces the file.</summary>
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where an unreadable file is kept, replacing an earlier one there.</summary>
    public string BadPath => FilePath + ".bad";

    /// <summary>The file <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public static SavedDataFile InFolder(string folder) => new(Path.Combine(folder, FileName));

    /// <inheritdoc />
    public SavedData Load(ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Path.Exists(FilePath))
        {
            // A first run, not a fault: a warning here would greet every new player (and break the
            // window's one-line error when there is no display).
            log.LogDebug($"{FilePath}: no saved data yet; starting from the defaults");
            return SavedData.Defaults;
        }

        string problem;
        try
        {
            // The data folder's files are ours alone: a link there is followed nowhere, but set aside.
            if (new FileInfo(FilePath).LinkTarget is not null)
            {
                throw new ContentFileException("a symbolic link, not a regular file");
            }

            return SavedDataJson.Read(ContentFile.ReadText(FilePath, MaximumBytes), FilePath);
        }
        catch (ContentFileException exception)
        {
            problem = $"{FilePath}: {exception.Message}";
        }
        catch (SceneLoadException exception)
        {
            problem = exception.Message;
        }

        log.LogWarning($"saved data unreadable, starting from the defaults: {problem}; {KeepAsBad()}");
        return SavedData.Defaults;
    }

    /// <inheritdoc />
    public void Save(SavedData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = SavedDataJson.Write(data);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // A temporary file left behind (by a crash, or put there) is never reused: removed as an
            // entry (a link goes, not what it points to), then made anew, failing should anything
            // take the name in between, so that no save is written through a link.
            File.Delete(TemporaryPath);
            using (var temporary = new FileStream(TemporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                temporary.Write(bytes);
                // On the disk before the rename: otherwise a power cut could leave the new name on empty data.
                temporary.Flush(flushToDisk: true);
            }

            File.Move(TemporaryPath, FilePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot save the game's data to '{FilePath}': {exception.Message}", exception);
        }
    }

    private string KeepAsBad()
    {
        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null)
            {
                // A folder in its place would fail every save: moved aside as a file would be.
                if (File.Exists(BadPath))
                {
                    File.Delete(BadPath);
                }

                Directory.Move(FilePath, BadPath);
            }
            else
            {
                File.Move(FilePath, BadPath, overwrite: true);
            }

            return $"the file is kept as {BadPath}";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept as {BadPath} ({exception.Message}) and will be replaced on the next save";
        }
    }
}
