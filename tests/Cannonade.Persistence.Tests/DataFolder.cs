namespace Cannonade.Persistence.Tests;

using Cannonade.Game.Progress;
using Cannonade.Persistence;

/// <summary>A fresh temporary data folder with the saved-data file's paths, removed afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        File = SavedDataFile.InFolder(Path);
    }

    public string Path { get; } = Directory.CreateTempSubdirectory("cannonade-saved-data-").FullName;

    public SavedDataFile File { get; }

    public RecordingLogger Log { get; } = new();

    /// <summary>The warnings logged so far.</summary>
    public IEnumerable<string> Warnings => Log.Lines.Where(line => line.Level == Microsoft.Extensions.Logging.LogLevel.Warning).Select(line => line.Message);

    /// <summary>A store over the file, as a new run would open it.</summary>
    public SavedDataStore Open() => new(File, Log);

    /// <summary>The names in the folder, sorted.</summary>
    public IEnumerable<string> Entries() => Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
