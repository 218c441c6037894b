namespace Cannonade.Game.Tests.Progress;

using Cannonade.Game.Progress;
using Cannonade.Game.Tests.Analytics;

public sealed class SavedDataStoreTests
{
    private readonly InMemorySavedData memory = new();
    private readonly SavedDataStore store;

    public SavedDataStoreTests()
    {
        store = new SavedDataStore(memory, new RecordingLogger());
    }

    /// <summary>
    /// Level 1 is open from the start, and level n opens when n - 1 is passed, whatever came before
    /// it: with 2 passed, 3 is open while 2 itself stays locked. The last row checks that the rule
    /// holds up to the highest level.
    /// </summary>
    public static TheoryData<int[], int, bool> UnlockCases => new()
    {
        // Levels passed, the level asked about, whether it is unlocked.
        { [], 1, true },
        { [], 2, false },
        { [1], 2, true },
        { [1], 3, false },
        { [2], 3, true },
        { [2], 2, false },
        { [1, 2, 3], 4, true },
        { [1, 2, 3], 5, false },
        { [SavedData.MaximumLevel - 1], SavedData.MaximumLevel, true },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_level_is_unlocked_when_the_one_before_it_is_passed_and_the_first_always_is(int[] passed, int level, bool unlocked)
    {
        foreach (var done in passed)
        {
            store.SetPassed(done, true);
        }

        Assert.Equal(unlocked, store.IsUnlocked(level));
    }

    [Fact]
    public void Stars_alone_do_not_unlock_the_next_level_and_unpassing_locks_it_again()
    {
        store.SetBestStars(1, 3);
        Assert.False(store.IsUnlocked(2));

        store.SetPassed(1, true);
        Assert.True(store.IsUnlocked(2));
        store.SetPassed(1, false);
        Assert.False(store.IsUnlocked(2));
        // Taking back the pass leaves the stars alone, because the two are stored separately.
        Assert.Equal(3, store.GetBestStars(1));
    }

    [Fact]
    public void A_completion_passes_the_level_and_keeps_the_best_stars()
    {
        store.RecordCompletion(3, 2);
        // A worse second run must not lower the record: 2 stars followed by 1 stays 2, while the 3
        // below raises it.
        store.RecordCompletion(3, 1);
        Assert.Equal(2, store.GetBestStars(3));
        Assert.True(store.IsPassed(3));

        store.RecordCompletion(3, 3);
        Assert.Equal(3, store.GetBestStars(3));

        // Setting the stars is exact, for a menu that corrects them.
        store.SetBestStars(3, 0);
        Assert.Equal(0, store.GetBestStars(3));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(SavedData.MaximumLevel + 1, 1)]
    [InlineData(1, -1)]
    [InlineData(1, SavedData.MaximumStars + 1)]
    public void Levels_and_stars_out_of_range_are_refused_and_change_nothing(int level, int stars)
    {
        var exception = Assert.Throws<ArgumentOutOfRangeException>(() => store.RecordCompletion(level, stars));

        // Each row has exactly one bad argument, and the message must name that one.
        Assert.Contains(level is < 1 or > SavedData.MaximumLevel ? "level" : "stars", exception.Message, StringComparison.Ordinal);
        Assert.Equal(SavedData.Defaults, store.Data);
        // Both arguments have to be checked before anything is stored, so a bad star count cannot
        // leave a level half recorded.
        Assert.Equal(0, memory.SaveCount);
    }

    [Fact]
    public void Only_a_change_is_saved()
    {
        // This is the one call that alters the data. After it, 1 star is below the stored 2, level
        // 1 is already passed, sound is on by default, there is no install id to forget and the
        // window equals the default, so the save count stays at 1.
        store.RecordCompletion(1, 2);
        store.RecordCompletion(1, 1);
        store.SetPassed(1, true);
        store.SetSetting(GameSettings.SoundName, true);
        store.ForgetInstallId();
        store.SaveWindow(WindowBounds.Default);

        Assert.Equal(1, memory.SaveCount);
        Assert.Equal(store.Data, memory.Saved);
    }

    [Fact]
    public void Settings_are_read_and_set_by_the_names_graphs_use_and_a_change_is_announced_once()
    {
        var changes = new List<(string, bool)>();
        store.SettingChanged += (name, value) => changes.Add((name, value));

        // The defaults in the order of GameSettings.Names. Reordering the names breaks this list
        // and the one below.
        Assert.Equal([true, false, false, true, true], GameSettings.Names.Select(store.GetSetting));
        foreach (var name in GameSettings.Names)
        {
            store.SetSetting(name, !store.GetSetting(name));
            // Sets the value it has just read, so nothing changes and no second announcement may
            // follow.
            store.SetSetting(name, store.GetSetting(name));
        }

        Assert.Equal([false, true, true, false, false], GameSettings.Names.Select(store.GetSetting));
        // One entry per name, in the order set and with the new value, also proves that the
        // repeated calls raised nothing.
        Assert.Equal(GameSettings.Names.Select(name => (name, store.GetSetting(name))), changes);
    }

    [Fact]
    public void An_unknown_setting_name_is_refused_naming_the_known_ones()
    {
        // Setting names are case-sensitive, so a capital letter is enough to be refused. The
        // message lists the valid names to help whoever wrote the graph.
        var exception = Assert.Throws<ArgumentException>(() => store.SetSetting("Sound", false));

        Assert.Contains("'Sound'", exception.Message, StringComparison.Ordinal);
        Assert.Contains(string.Join(", ", GameSettings.Names), exception.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => store.GetSetting("volume"));
    }

    [Fact]
    public void Resetting_clears_the_levels_keeps_the_settings_and_is_announced()
    {
        var resets = 0;
        store.ProgressReset += () => resets++;
        store.RecordCompletion(1, 3);
        store.RecordCompletion(2, 1);
        store.SetSetting(GameSettings.MusicName, false);

        store.ResetProgress();

        Assert.Empty(store.Data.Levels);
        Assert.False(store.IsUnlocked(2));
        Assert.False(store.GetSetting(GameSettings.MusicName));
        Assert.Equal(1, resets);
        // The reset must reach the saved copy too, or the old levels would be back in the next
        // run.
        Assert.Empty(memory.Saved.Levels);
    }
}
