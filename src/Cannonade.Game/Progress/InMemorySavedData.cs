namespace Cannonade.Game.Progress;

using Microsoft.Extensions.Logging;

/// <summary>
/// Keeps saved data in memory only: a headless run without a data folder starts from the defaults
/// (or the data given) and leaves nothing behind. Tests read <see cref="Saved"/>.
/// </summary>
public sealed class InMemorySavedData(SavedData? initial = null) : ISavedDataStorage
{
    /// <summary>Always null: nothing is on disk.</summary>
    public string? FilePath => null;

    /// <summary>What the last <see cref="Save"/> kept, or the initial data before any.</summary>
    public SavedData Saved { get; private set; } = initial ?? SavedData.Defaults;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <inheritdoc />
    public SavedData Load(ILogger log) => Saved;

    /// <inheritdoc />
    public void Save(SavedData data)
    {
        Saved = data;
        SaveCount++;
    }
}
