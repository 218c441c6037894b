namespace Cannonade.Analytics.Sessions;

/// <summary>
/// What one run of the game stamps on its analytics records besides the event: the wall clock for
/// the record's UTC time and the session's length, the source of new session and install ids, the
/// store that keeps the install id, and the game's version and platform. Passed in so that tests
/// pin the clock and the ids; the game's simulation never sees any of it.
/// </summary>
public sealed class AnalyticsRun
{
    /// <summary>Creates the run's sources.</summary>
    /// <param name="wallClock">The real clock (<see cref="TimeProvider.System"/> in play, a fake one in tests).</param>
    /// <param name="newId">Returns a new random id on every call (<see cref="Guid.NewGuid"/> in play, a fixed sequence in tests).</param>
    /// <param name="installIds">Keeps the install id between runs.</param>
    /// <param name="gameVersion">The game's version, as the build stamps it ("1.0.0+abc123").</param>
    /// <param name="platform">The platform the game runs on ("linux-x64").</param>
    public AnalyticsRun(TimeProvider wallClock, Func<Guid> newId, IInstallIdStore installIds, string gameVersion, string platform)
    {
        ArgumentNullException.ThrowIfNull(wallClock);
        ArgumentNullException.ThrowIfNull(newId);
        ArgumentNullException.ThrowIfNull(installIds);
        ArgumentException.ThrowIfNullOrWhiteSpace(gameVersion);
        ArgumentException.ThrowIfNullOrWhiteSpace(platform);
        WallClock = wallClock;
        NewId = newId;
        InstallIds = installIds;
        GameVersion = gameVersion;
        Platform = platform;
    }

    /// <summary>The real clock records are stamped with.</summary>
    public TimeProvider WallClock { get; }

    /// <summary>The source of new session and install ids.</summary>
    public Func<Guid> NewId { get; }

    /// <summary>Keeps the install id between runs.</summary>
    public IInstallIdStore InstallIds { get; }

    /// <summary>The game's version.</summary>
    public string GameVersion { get; }

    /// <summary>The platform the game runs on.</summary>
    public string Platform { get; }
}
