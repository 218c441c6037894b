namespace Cannonade.Game.Progress;

using Microsoft.Extensions.Logging;

/// <summary>
/// Where <see cref="SavedDataStore"/> keeps its data: a file in the player's data folder
/// (the host's saved-data file, in Cannonade.Persistence), or memory for headless runs and tests (<see cref="InMemorySavedData"/>).
/// </summary>
public interface ISavedDataStorage
{
    /// <summary>The file the data live in, or null when they are kept in memory only.</summary>
    string? FilePath { get; }

    /// <summary>
    /// The kept data, or <see cref="SavedData.Defaults"/> when there are none (a first run) or they
    /// cannot be read; an unreadable file gives one warning in <paramref name="log"/> saying why.
    /// Never throws for a bad file.
    /// </summary>
    SavedData Load(ILogger log);

    /// <summary>Keeps <paramref name="data"/> in place of what was kept.</summary>
    /// <exception cref="IOException">The data could not be kept; what was kept before is still whole.</exception>
    void Save(SavedData data);
}
