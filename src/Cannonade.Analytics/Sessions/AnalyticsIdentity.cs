namespace Cannonade.Analytics.Sessions;

/// <summary>
/// Who and what sent a record: the same for every record of one session, so records of many runs
/// appended to one file can be told apart and grouped by player.
/// </summary>
/// <param name="SessionId">New for every session (a run, or the stretch after analytics was turned back on).</param>
/// <param name="InstallId">Pseudonymous and random, kept between runs; renewed when the player resets their progress.</param>
/// <param name="GameVersion">The game's version.</param>
/// <param name="Platform">The platform the game runs on.</param>
public sealed record AnalyticsIdentity(string SessionId, string InstallId, string GameVersion, string Platform);
