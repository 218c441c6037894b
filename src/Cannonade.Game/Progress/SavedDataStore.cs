namespace Cannonade.Game.Progress;

using Cannonade.Analytics.Sessions;
using Microsoft.Extensions.Logging;

/// <summary>
/// The player's saved progress and settings, as the game reads and changes them: each level's best
/// stars and whether it was passed, which levels are unlocked, the yes/no settings, resetting the
/// progress, and the analytics install id. Loaded once when built; every change that alters the
/// data is saved at once (levels change at the end of an attempt, settings in a menu, so a save per
/// change costs nothing a frame would notice). A save that fails logs one warning and the data stay
/// in memory; the next change tries again. Main thread only.
/// </summary>
/// <remarks>
/// Levels are numbered from 1 to <see cref="SavedData.MaximumLevel"/> in play order: level 1 is
/// always unlocked, and every other level once the one before it is passed.
/// </remarks>
public sealed class SavedDataStore : IInstallIdStore
{
    private readonly ISavedDataStorage storage;
    private readonly ILogger log;
    private bool saveFailing;

    /// <summary>Loads the data from <paramref name="storage"/>; a missing file gives the defaults, a bad one the defaults and one warning in <paramref name="log"/>.</summary>
    public SavedDataStore(ISavedDataStorage storage, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        this.storage = storage;
        this.log = log;
        Data = storage.Load(log);
    }

    /// <summary>
    /// Raised after a setting changed (and was saved) with its name and new value; not raised when
    /// set to the value it had. The host turns analytics on or off from here.
    /// </summary>
    public event Action<string, bool>? SettingChanged;

    /// <summary>Raised after <see cref="ResetProgress"/> cleared the levels (and saved). The host renews the install id from here.</summary>
    public event Action? ProgressReset;

    /// <summary>Everything kept, as it stands now.</summary>
    public SavedData Data { get; private set; }

    /// <summary>The file the data are saved to, or null when they are kept in memory only.</summary>
    public string? FilePath => storage.FilePath;

    /// <inheritdoc />
    public string? InstallId => Data.InstallId;

    /// <summary>The most stars earned in level <paramref name="level"/>, 0 to 3; 0 for a level never played.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is not 1 to <see cref="SavedData.MaximumLevel"/>.</exception>
    public int GetBestStars(int level) => Data.Level(CheckLevel(level)).BestStars;

    /// <summary>Whether level <paramref name="level"/> was ever completed.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is not 1 to <see cref="SavedData.MaximumLevel"/>.</exception>
    public bool IsPassed(int level) => Data.Level(CheckLevel(level)).Passed;

    /// <summary>Whether level <paramref name="level"/> may be played: level 1 always, any other once the one before it is passed.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is not 1 to <see cref="SavedData.MaximumLevel"/>.</exception>
    public bool IsUnlocked(int level) => CheckLevel(level) == 1 || Data.Level(level - 1).Passed;

    /// <summary>Sets the best stars of level <paramref name="level"/> to exactly <paramref name="stars"/>; see <see cref="RecordCompletion"/> to keep the best.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is not 1 to <see cref="SavedData.MaximumLevel"/>, or the stars not 0 to 3.</exception>
    public void SetBestStars(int level, int stars)
    {
        CheckLevel(level);
        CheckStars(stars);
        ChangeLevel(level, Data.Level(level) with { BestStars = stars });
    }

    /// <summary>Marks level <paramref name="level"/> passed or not.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is not 1 to <see cref="SavedData.MaximumLevel"/>.</exception>
    public void SetPassed(int level, bool passed)
    {
        CheckLevel(level);
        ChangeLevel(level, Data.Level(level) with { Passed = passed });
    }

    /// <summary>
    /// Records a completed attempt: level <paramref name="level"/> is passed, and its best stars
    /// become <paramref name="stars"/> when that beats them. One save.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is not 1 to <see cref="SavedData.MaximumLevel"/>, or the stars not 0 to 3.</exception>
    public void RecordCompletion(int level, int stars)
    {
        CheckLevel(level);
        CheckStars(stars);
        var progress = Data.Level(level);
        ChangeLevel(level, progress with { BestStars = Math.Max(progress.BestStars, stars), Passed = true });
    }

    /// <summary>The best score kept for level <paramref name="level"/>, 0 before any scored win.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is not 1 to <see cref="SavedData.MaximumLevel"/>.</exception>
    public int GetBestScore(int level) => Data.Level(CheckLevel(level)).BestScore;

    /// <summary>Keeps <paramref name="score"/> as level <paramref name="level"/>'s best when it beats it; one save when it does.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is not 1 to <see cref="SavedData.MaximumLevel"/>, or the score not 0 to <see cref="SavedData.MaximumScore"/>.</exception>
    public void RecordScore(int level, int score)
    {
        CheckLevel(level);
        if (score is < 0 or > SavedData.MaximumScore)
        {
            throw new ArgumentOutOfRangeException(nameof(score), score, $"A score is 0 to {SavedData.MaximumScore}.");
        }

        var progress = Data.Level(level);
        if (score > progress.BestScore)
        {
            ChangeLevel(level, progress with { BestScore = score });
        }
    }

    /// <summary>The setting called <paramref name="name"/> (one of <see cref="GameSettings.Names"/>).</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not a setting's name.</exception>
    public bool GetSetting(string name) => Data.Settings.Get(name);

    /// <summary>Sets the setting called <paramref name="name"/>, saves, then raises <see cref="SettingChanged"/> if it changed.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not a setting's name.</exception>
    public void SetSetting(string name, bool value)
    {
        var settings = Data.Settings.With(name, value);
        if (settings == Data.Settings)
        {
            return;
        }

        Change(Data with { Settings = settings });
        SettingChanged?.Invoke(name, value);
    }

    /// <summary>Whether the player has read the intro card called <paramref name="card"/>.</summary>
    public bool HasSeenIntroCard(string card) => Data.IntroCardsSeen.Contains(card);

    /// <summary>Keeps that the player has read the intro card called <paramref name="card"/>; one save the first time.</summary>
    /// <exception cref="ArgumentException">The name is empty or longer than <see cref="SavedData.MaximumIntroCardLength"/>.</exception>
    public void NoteIntroCardSeen(string card)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(card);
        if (card.Length > SavedData.MaximumIntroCardLength)
        {
            throw new ArgumentException($"An intro card's name is at most {SavedData.MaximumIntroCardLength} characters; '{card}' has {card.Length}.", nameof(card));
        }

        // Past the cap the card simply shows again next time; the file stays bounded.
        if (Data.IntroCardsSeen.Contains(card) || Data.IntroCardsSeen.Count >= SavedData.MaximumIntroCards)
        {
            return;
        }

        Change(Data with { IntroCardsSeen = new HashSet<string>(Data.IntroCardsSeen, StringComparer.Ordinal) { card } });
    }

    /// <summary>
    /// Clears every level's progress and the intro cards read (settings stay), saves, then raises
    /// <see cref="ProgressReset"/>: the player starts over as a new one, cards and all. The game asks
    /// the player to confirm before calling it.
    /// </summary>
    public void ResetProgress()
    {
        if (Data.Levels.Count > 0 || Data.IntroCardsSeen.Count > 0)
        {
            Change(Data with { Levels = new Dictionary<int, LevelProgress>(), IntroCardsSeen = new HashSet<string>(StringComparer.Ordinal) });
        }

        ProgressReset?.Invoke();
    }

    /// <inheritdoc />
    public void SaveInstallId(string installId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(installId);
        if (installId.Length > SavedData.MaximumInstallIdLength)
        {
            throw new ArgumentException($"An install id is at most {SavedData.MaximumInstallIdLength} characters; this one has {installId.Length}.", nameof(installId));
        }

        if (installId != Data.InstallId)
        {
            Change(Data with { InstallId = installId });
        }
    }

    /// <inheritdoc />
    public void ForgetInstallId()
    {
        if (Data.InstallId is not null)
        {
            Change(Data with { InstallId = null });
        }
    }

    /// <summary>
    /// Keeps <paramref name="bounds"/> as the window's size and place, saving when they changed. The
    /// window calls it as it closes; a run without a window never does, so it leaves them as they were.
    /// </summary>
    public void SaveWindow(WindowBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        if (bounds != Data.Window)
        {
            Change(Data with { Window = bounds });
        }
    }

    private static int CheckLevel(int level) =>
        level is >= 1 and <= SavedData.MaximumLevel
            ? level
            : throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels are numbered from 1 to {SavedData.MaximumLevel}; level {level} does not exist.");

    private static void CheckStars(int stars)
    {
        if (stars is < 0 or > SavedData.MaximumStars)
        {
            throw new ArgumentOutOfRangeException(nameof(stars), stars, $"A level gives 0 to {SavedData.MaximumStars} stars; {stars} is not among them.");
        }
    }

    private void ChangeLevel(int level, LevelProgress progress)
    {
        if (Data.Level(level) == progress)
        {
            return;
        }

        var levels = new Dictionary<int, LevelProgress>(Data.Levels) { [level] = progress };
        if (progress == default)
        {
            // A level back at nothing is a level never played: the file lists only levels with progress.
            levels.Remove(level);
        }

        Change(Data with { Levels = levels });
    }

    private void Change(SavedData data)
    {
        Data = data;
        try
        {
            storage.Save(data);
            saveFailing = false;
        }
        catch (IOException exception)
        {
            // One warning per failing stretch: a read-only folder should not fill the log at every change.
            if (!saveFailing)
            {
                log.LogWarning($"saved data stay in memory for now: {exception.Message}");
            }

            saveFailing = true;
        }
    }
}
