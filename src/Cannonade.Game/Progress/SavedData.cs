namespace Cannonade.Game.Progress;

/// <summary>
/// Everything the game keeps between runs: each level's progress, the player's settings, the
/// analytics install id and the desktop window's size and place. Immutable: a change makes a new value.
/// </summary>
public sealed record SavedData
{
    /// <summary>The most stars a level gives.</summary>
    public const int MaximumStars = 3;

    /// <summary>The highest level number kept; levels are numbered from 1.</summary>
    public const int MaximumLevel = 999;

    /// <summary>The highest score kept for a level: far above what any level can give.</summary>
    public const int MaximumScore = 1_000_000_000;

    /// <summary>The longest intro card name kept; the levels use a word or two.</summary>
    public const int MaximumIntroCardLength = 64;

    /// <summary>The most intro cards kept: far more than the game has elements to introduce.</summary>
    public const int MaximumIntroCards = 256;

    /// <summary>The longest install id kept; the game writes 36-character ids.</summary>
    public const int MaximumInstallIdLength = 64;

    /// <summary>What a first run starts with: no progress, default settings, no install id, the default window.</summary>
    public static SavedData Defaults { get; } = new();

    /// <summary>
    /// Progress by level number (1 to <see cref="MaximumLevel"/>); a level missing here has no
    /// stars and is not passed.
    /// </summary>
    public IReadOnlyDictionary<int, LevelProgress> Levels { get; init; } = new Dictionary<int, LevelProgress>();

    /// <summary>The intro cards the player has read (by the card's name), so each shows once per player.</summary>
    public IReadOnlySet<string> IntroCardsSeen { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The player's settings.</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>The desktop window's size and place; the defaults until a window run closes.</summary>
    public WindowBounds Window { get; init; } = WindowBounds.Default;

    /// <summary>The pseudonymous analytics install id, or null when none is kept (first run, analytics off).</summary>
    public string? InstallId { get; init; }

    /// <summary>The progress of level <paramref name="level"/>, no stars and not passed when none is kept.</summary>
    public LevelProgress Level(int level) => Levels.TryGetValue(level, out var progress) ? progress : default;

    /// <summary>True when <paramref name="other"/> holds the same levels, settings, install id, window and intro cards seen.</summary>
    public bool Equals(SavedData? other) =>
        other is not null
        && Settings == other.Settings
        && Window == other.Window
        && InstallId == other.InstallId
        && IntroCardsSeen.SetEquals(other.IntroCardsSeen)
        && Levels.Count == other.Levels.Count
        && Levels.All(entry => other.Levels.TryGetValue(entry.Key, out var progress) && progress == entry.Value);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Settings, InstallId, Levels.Count);
}
