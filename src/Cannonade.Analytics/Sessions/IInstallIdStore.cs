namespace Cannonade.Analytics.Sessions;

/// <summary>
/// Keeps the pseudonymous install id between runs: the game's saved data in play, a plain field in
/// tests. The service reads it when a session begins, saves a new one when there is none or the
/// player reset their progress, and forgets it when the player turns analytics off. Called on the
/// service's thread only.
/// </summary>
public interface IInstallIdStore
{
    /// <summary>The id kept from an earlier run, or null when there is none (first run, analytics turned off).</summary>
    string? InstallId { get; }

    /// <summary>Keeps <paramref name="installId"/> in place of any earlier id.</summary>
    void SaveInstallId(string installId);

    /// <summary>Deletes the kept id; <see cref="InstallId"/> is null afterwards.</summary>
    void ForgetInstallId();
}
