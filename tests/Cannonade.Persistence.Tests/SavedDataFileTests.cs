/*
 * Checks the saved-data file in a real temporary folder: its exact text, the defaults for what it
 * leaves out, and what happens when it cannot be used. The tests save through the store or put raw
 * content at FilePath, then open a store and compare its data, the warnings and the names left in
 * the folder. A file that cannot be used gives the defaults and one warning and is moved to
 * BadPath, which leaves FilePath free for the next save. Opening the folder again stands for the
 * next run.
 */
namespace Cannonade.Persistence.Tests;

using System.Text;
using Cannonade.Game.Progress;

public sealed class SavedDataFileTests : IDisposable
{
    /// <summary>
    /// The exact text expected from saving Sample. Levels are in number order (1, 2, 10, where text
    /// order would put 10 before 2), intro cards are sorted by name, and the blank line at the end
    /// makes the file end with a line break.
    /// </summary>
    private const string SampleFile = """
        {
          "format": 1,
          "levels": {
            "1": {
              "bestStars": 3,
              "passed": true
            },
            "2": {
              "bestStars": 1,
              "passed": true
            },
            "10": {
              "bestStars": 0,
              "passed": false
            }
          },
          "settings": {
            "analytics": true,
            "personalisedAds": false,
            "adsConsentAnswered": true,
            "sound": false,
            "music": true
          },
          "installId": "5b0c2a4e-9d1f-4c55-8f0e-2f6f3c1d7a90",
          "window": {
            "width": 1600,
            "height": 900,
            "x": -1200,
            "y": 60
          },
          "introCardsSeen": [
            "iron",
            "rubber wall"
          ]
        }

        """;

    /// <summary>
    /// Levels and cards are given out of order on purpose, so the sorted text in SampleFile has to
    /// come from the writer. Analytics, personalised ads and music are not set here, so the file
    /// shows their defaults.
    /// </summary>
    private static readonly SavedData Sample = new()
    {
        Levels = new Dictionary<int, LevelProgress>
        {
            [10] = new(0, false),
            [2] = new(1, true),
            [1] = new(3, true),
        },
        Settings = new GameSettings { AdsConsentAnswered = true, Sound = false },
        InstallId = "5b0c2a4e-9d1f-4c55-8f0e-2f6f3c1d7a90",
        Window = new WindowBounds { Width = 1600, Height = 900, X = -1200, Y = 60 },
        IntroCardsSeen = new HashSet<string> { "rubber wall", "iron" },
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly DataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Saved_data_are_written_in_the_documented_form_and_read_back_the_same()
    {
        folder.File.Save(Sample);

        // The literal takes its line endings from this source file, while the saved file has "\n"
        // on every platform, so the expected text is brought to that form first.
        Assert.Equal(SampleFile.ReplaceLineEndings("\n"), File.ReadAllText(folder.File.FilePath));
        // The loaded data hold other collection objects than Sample does, so this passes only if
        // SavedData compares the contents of its levels and cards.
        Assert.Equal(Sample, folder.File.Load(folder.Log));
        Assert.Empty(folder.Log.Lines);
        // The temporary file used while saving must be gone.
        Assert.Equal([SavedDataFile.FileName], folder.Entries());
    }

    [Fact]
    public void Changes_made_through_the_store_are_there_in_the_next_run()
    {
        var first = folder.Open();
        first.RecordCompletion(1, 2);
        first.RecordCompletion(2, 3);
        first.SetSetting(GameSettings.MusicName, false);
        first.SetSetting(GameSettings.PersonalisedAdsName, true);
        first.SaveInstallId("install-a");
        first.SaveWindow(new WindowBounds { Width = 900, Height = 500, X = 12, Y = 34 });

        var next = folder.Open();

        Assert.Equal(first.Data, next.Data);
        Assert.Equal(3, next.GetBestStars(2));
        // Nothing was recorded for level 3; it is open because level 2 was completed.
        Assert.True(next.IsUnlocked(3));
        Assert.False(next.GetSetting(GameSettings.MusicName));
        Assert.Equal("install-a", next.InstallId);
        Assert.Equal(new WindowBounds { Width = 900, Height = 500, X = 12, Y = 34 }, next.Data.Window);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_warning_and_nothing_is_written_until_a_change()
    {
        var store = folder.Open();

        Assert.Equal(SavedData.Defaults, store.Data);
        Assert.Empty(folder.Warnings);
        // Opening and reading must not create the file; the first change, below, does.
        Assert.Empty(folder.Entries());

        store.SetSetting(GameSettings.SoundName, false);
        Assert.Equal([SavedDataFile.FileName], folder.Entries());
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced_by_the_next_save()
    {
        // A complete file comes first, so the test can tell that it is read and the half-written
        // one beside it is not.
        folder.File.Save(Sample);
        // A crash after the temporary file was half written, before the rename.
        File.WriteAllText(folder.File.TemporaryPath, """{"format": 1, "levels": {"1": {"bes""");

        var store = folder.Open();
        Assert.Equal(Sample, store.Data);
        Assert.Empty(folder.Warnings);

        store.SetBestStars(5, 2);
        // The leftover was replaced and then renamed, so only the real file remains.
        Assert.Equal([SavedDataFile.FileName], folder.Entries());
        Assert.Equal(2, folder.Open().GetBestStars(5));
    }

    [Fact]
    public void A_save_that_fails_leaves_the_old_file_whole_and_warns_once()
    {
        folder.File.Save(Sample);
        var before = File.ReadAllBytes(folder.File.FilePath);
        // A folder where the temporary file goes: the save fails before the rename.
        Directory.CreateDirectory(folder.File.TemporaryPath);
        var store = folder.Open();

        // Both saves fail at the same obstacle, yet only the first may warn; otherwise each change
        // in a run would repeat the message.
        store.SetBestStars(4, 1);
        store.SetBestStars(5, 1);

        // The new text never goes straight into the real file, so a save that fails early leaves
        // its bytes as they were.
        Assert.Equal(before, File.ReadAllBytes(folder.File.FilePath));
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.File.FilePath, warning, StringComparison.Ordinal);
        // The change still counts for this run, although it could not be written.
        Assert.Equal(1, store.GetBestStars(5));
    }

    /// <summary>
    /// Each row has a description, the file's text and a fragment the warning must contain. The
    /// newer format also has an unknown key, and the expected reason shows that the format is
    /// judged first. "07" is refused because it would be a second spelling of level 7. A key that
    /// is no valid text cannot be quoted, so it is named by its position, counted from 1, whereas
    /// array places such as introCardsSeen[1] count from 0.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "empty", "", "malformed JSON" },
        { "malformed", """{"format": 1, "levels": {""", "malformed JSON" },
        { "not an object", "[1, 2]", "expected an object" },
        { "no format", """{"levels": {}, "settings": {}}""", "missing key 'format'" },
        { "format as text", """{"format": "1", "levels": {}, "settings": {}}""", "$.format" },
        { "older format", """{"format": 0, "levels": {}, "settings": {}}""", "expected format 1, found 0" },
        { "newer format", """{"format": 2, "levels": {}, "settings": {}, "trophies": []}""", "newer version of the game" },
        { "unknown key", """{"format": 1, "levels": {}, "settings": {}, "coins": 5}""", "unknown key 'coins'" },
        { "duplicate key", """{"format": 1, "levels": {}, "levels": {}, "settings": {}}""", "duplicate key 'levels'" },
        { "no levels", """{"format": 1, "settings": {}}""", "missing key 'levels'" },
        { "four stars", """{"format": 1, "levels": {"1": {"bestStars": 4, "passed": true}}, "settings": {}}""", "$.levels.1.bestStars" },
        { "level zero", """{"format": 1, "levels": {"0": {"bestStars": 1, "passed": true}}, "settings": {}}""", "$.levels.0" },
        { "level spelt twice", """{"format": 1, "levels": {"07": {"bestStars": 1, "passed": true}}, "settings": {}}""", "$.levels.07" },
        { "level missing passed", """{"format": 1, "levels": {"1": {"bestStars": 1}}, "settings": {}}""", "missing key 'passed'" },
        { "setting as text", """{"format": 1, "levels": {}, "settings": {"sound": "yes"}}""", "$.settings.sound" },
        { "unknown setting", """{"format": 1, "levels": {}, "settings": {"vibration": true}}""", "unknown key 'vibration'" },
        { "install id as a number", """{"format": 1, "levels": {}, "settings": {}, "installId": 7}""", "$.installId" },
        { "window as a list", """{"format": 1, "levels": {}, "settings": {}, "window": [1280, 720]}""", "$.window" },
        { "window too narrow", """{"format": 1, "levels": {}, "settings": {}, "window": {"width": 10, "height": 720}}""", "$.window.width" },
        { "window height as text", """{"format": 1, "levels": {}, "settings": {}, "window": {"height": "720"}}""", "$.window.height" },
        { "window far off the desktop", """{"format": 1, "levels": {}, "settings": {}, "window": {"x": 99999999, "y": 0}}""", "$.window.x" },
        { "window with x but no y", """{"format": 1, "levels": {}, "settings": {}, "window": {"x": 10}}""", "both 'x' and 'y'" },
        { "install id with a lone surrogate", """{"format": 1, "levels": {}, "settings": {}, "installId": "\ud800"}""", "$.installId: the string holds an escape that is no text" },
        { "key with a lone surrogate", """{"format": 1, "levels": {"\udc00": {"bestStars": 1, "passed": true}}, "settings": {}}""", "$.levels: key 1 holds an escape that is no text" },
        { "intro cards as text", """{"format": 1, "levels": {}, "settings": {}, "introCardsSeen": "iron"}""", "$.introCardsSeen: expected an array" },
        { "intro card as a number", """{"format": 1, "levels": {}, "settings": {}, "introCardsSeen": ["iron", 3]}""", "$.introCardsSeen[1]" },
        { "intro card without a name", """{"format": 1, "levels": {}, "settings": {}, "introCardsSeen": [" "]}""", "$.introCardsSeen[0]: expected an intro card's name" },
        { "unknown window key", """{"format": 1, "levels": {}, "settings": {}, "window": {"maximised": true}}""", "unknown key 'maximised'" },
    };

    /// <summary>
    /// The middle value is a piece of JSON put in after the settings, empty or starting with its
    /// own comma. A null x and y mean the same as leaving them out. A negative x is valid, as on a
    /// monitor to the left, while the far larger 99999999 among the bad files is not.
    /// </summary>
    public static TheoryData<string, string, WindowBounds> WindowSections => new()
    {
        { "written before the window was kept", "", WindowBounds.Default },
        { "empty", """, "window": {}""", WindowBounds.Default },
        { "size only", """, "window": {"width": 800, "height": 600}""", new WindowBounds { Width = 800, Height = 600 } },
        { "placed by the desktop", """, "window": {"width": 1024, "height": 768, "x": null, "y": null}""", new WindowBounds { Width = 1024, Height = 768 } },
        { "on a monitor left of the main one", """, "window": {"width": 1024, "height": 768, "x": -1100, "y": 30}""", new WindowBounds { Width = 1024, Height = 768, X = -1100, Y = 30 } },
    };

    /// <summary>
    /// In the last row "pendulum" stands twice in the file and is kept once. The result is sorted
    /// before comparing, because a set promises no order.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData(""", "introCardsSeen": []""", new string[0])]
    [InlineData(""", "introCardsSeen": ["pendulum", "iron", "pendulum"]""", new[] { "iron", "pendulum" })]
    public void Intro_cards_read_are_kept_and_a_file_from_before_them_loads_with_none_read(string cards, string[] expected)
    {
        // The level is there to show that the rest of the file loads as usual; a file taken as bad
        // would give the defaults, with no stars for level 1.
        File.WriteAllText(folder.File.FilePath, """{"format": 1, "levels": {"1": {"bestStars": 2, "passed": true}}, "settings": {}""" + cards + "}");

        var store = folder.Open();

        Assert.Equal(expected, store.Data.IntroCardsSeen.Order(StringComparer.Ordinal));
        Assert.Equal(2, store.GetBestStars(1));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void An_intro_card_read_stays_read_in_the_next_run_until_the_progress_is_reset()
    {
        var first = folder.Open();
        first.NoteIntroCardSeen("pendulum");
        // Noting a card again must do no harm.
        first.NoteIntroCardSeen("pendulum");

        var second = folder.Open();
        Assert.True(second.HasSeenIntroCard("pendulum"));
        Assert.False(second.HasSeenIntroCard("iron"));
        // The reset has to reach the file as well, since the check below opens a new store.
        second.ResetProgress();

        Assert.False(folder.Open().HasSeenIntroCard("pendulum"));
    }

    [Theory]
    [MemberData(nameof(WindowSections))]
    public void The_window_section_may_be_absent_or_partial_and_what_it_leaves_out_keeps_its_default(string description, string window, WindowBounds expected)
    {
        File.WriteAllText(folder.File.FilePath, """{"format": 1, "levels": {"1": {"bestStars": 2, "passed": true}}, "settings": {}""" + window + "}");

        var store = folder.Open();

        // Compared with == inside Assert.True so that a failure names the row and shows the window
        // found.
        Assert.True(expected == store.Data.Window, $"{description}: {store.Data.Window}");
        Assert.Equal(2, store.GetBestStars(1));
        Assert.Empty(folder.Warnings);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_the_defaults_one_warning_and_is_kept_as_bad(string description, string text, string reason)
    {
        File.WriteAllText(folder.File.FilePath, text);

        var store = folder.Open();

        // The description serves only as the failure message, to tell which row went wrong.
        Assert.True(store.Data == SavedData.Defaults, description);
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.File.FilePath, warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains(folder.File.BadPath, warning, StringComparison.Ordinal);
        // The warning has to stay on one line, whatever the reader reports about the text.
        Assert.DoesNotContain('\n', warning);
        // The file is moved, not rewritten, so its text can still be examined or recovered. With
        // FilePath free, the next run finds no file, which gives the defaults without another
        // warning.
        Assert.Equal(text, File.ReadAllText(folder.File.BadPath));
        Assert.False(File.Exists(folder.File.FilePath));
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The second file is one
    /// byte over the limit and holds only spaces, which is no JSON either, so the expected reason
    /// shows that the size is checked before parsing.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableFiles => new()
    {
        { "not UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'], "not UTF-8" },
        { "too large", Encoding.UTF8.GetBytes(new string(' ', SavedDataFile.MaximumBytes + 1)), "larger than" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_the_safe_reader_refuses_gives_the_defaults_one_warning_and_is_kept_as_bad(string description, byte[] bytes, string reason)
    {
        File.WriteAllBytes(folder.File.FilePath, bytes);

        var store = folder.Open();

        Assert.True(store.Data == SavedData.Defaults, description);
        Assert.Contains(reason, Assert.Single(folder.Warnings), StringComparison.Ordinal);
        // Compared as bytes, because the first file is not valid text and decoding it would hide a
        // change.
        Assert.Equal(bytes, File.ReadAllBytes(folder.File.BadPath));
    }

    [Fact]
    public void A_newer_file_set_aside_is_not_overwritten_by_the_next_save()
    {
        const string Newer = """{"format": 2, "levels": {}, "settings": {}}""";
        File.WriteAllText(folder.File.FilePath, Newer);

        // The open moves the newer file aside before the change is saved, so the save writes a new
        // file and the newer game's data stay at BadPath.
        folder.Open().SetBestStars(1, 1);

        Assert.Equal(Newer, File.ReadAllText(folder.File.BadPath));
        Assert.Equal(1, folder.Open().GetBestStars(1));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_the_defaults_one_warning_and_is_moved_aside_so_saves_work()
    {
        Directory.CreateDirectory(folder.File.FilePath);

        var store = folder.Open();
        // This save can only reach the disk if the folder has been moved away, since a file cannot
        // be renamed over a folder. The last assertion confirms it by reading the stars in a new
        // run.
        store.SetBestStars(1, 2);

        Assert.Equal(2, store.GetBestStars(1));
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("a folder", warning, StringComparison.Ordinal);
        Assert.Contains($"kept as {folder.File.BadPath}", warning, StringComparison.Ordinal);
        Assert.True(Directory.Exists(folder.File.BadPath));
        Assert.Equal(2, folder.Open().GetBestStars(1));
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_not_followed_but_moved_aside()
    {
        // Lies beside the data folder, not in it, so disposing the folder does not remove it and
        // the finally block must.
        var outside = System.IO.Path.Combine(folder.Path, "..", System.IO.Path.GetFileName(folder.Path) + "-outside.json");
        File.WriteAllText(outside, """{"format": 1, "levels": {"3": {"bestStars": 3, "passed": true}}, "settings": {}}""");
        try
        {
            File.CreateSymbolicLink(folder.File.FilePath, outside);

            var store = folder.Open();
            store.SetBestStars(1, 1);

            // The linked file gives level 3 three stars; zero shows that its content was not
            // loaded.
            Assert.Equal(0, store.GetBestStars(3));
            Assert.Contains("a symbolic link", Assert.Single(folder.Warnings), StringComparison.Ordinal);
            // The link itself was moved, not a copy of what it points to, and the save then made
            // an ordinary file at FilePath.
            Assert.NotNull(new FileInfo(folder.File.BadPath).LinkTarget);
            Assert.Null(new FileInfo(folder.File.FilePath).LinkTarget);
            // Level 3 is still in the outside file, so the save did not go through the link
            // either.
            Assert.Contains("\"3\"", File.ReadAllText(outside), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_temporary_file_left_as_a_link_is_replaced_and_what_it_points_to_is_never_written()
    {
        var outside = System.IO.Path.Combine(folder.Path, "..", System.IO.Path.GetFileName(folder.Path) + "-victim.txt");
        File.WriteAllText(outside, "not saved data");
        try
        {
            // Opening this path for writing in the usual way would follow the link and overwrite
            // the outside file, so the leftover has to be removed before the new temporary file is
            // made.
            File.CreateSymbolicLink(folder.File.TemporaryPath, outside);

            folder.Open().SetBestStars(1, 3);

            Assert.Equal("not saved data", File.ReadAllText(outside));
            Assert.Empty(folder.Warnings);
            // The link is gone from the folder and the save went through, with no warning about
            // the leftover.
            Assert.Equal([SavedDataFile.FileName], folder.Entries());
            Assert.Equal(3, folder.Open().GetBestStars(1));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
