/*
 * Drives a FilePoll over two real files in a temporary folder, with time that moves only when a
 * test moves it. A test sets the watch list, edits a file and then calls Step, which advances the
 * StepClock and collects what the poll tells. The steps work to an interval of 0.2 seconds: one
 * look sees a change, and the next must find the file still before its path is told. xUnit builds
 * a new instance for each test case, so folder, files and clock start fresh.
 */
namespace Cannonade.Tests.Watching;

using Cannonade.Engine.Loading;
using Cannonade.Studio.Watching;

/// <summary>Polling files: a change is told once, after it held still for one poll, however the editor saved it.</summary>
public sealed class FilePollTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-poll-").FullName;
    private readonly StepClock clock = new();
    private readonly string first;
    private readonly string second;

    public FilePollTests()
    {
        first = Path.Combine(folder, "first.json");
        second = Path.Combine(folder, "second.json");
        File.WriteAllText(first, "one");
        File.WriteAllText(second, "two");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Edits => ["rewrite", "replace by rename", "remove", "touch"];

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_change_is_told_once_after_it_held_still_for_one_poll(string edit)
    {
        var poll = new FilePoll(clock);
        poll.Watch([first, second]);

        Edit(edit, first);

        Assert.Empty(Step(poll, 0.1)); // no poll yet
        Assert.Empty(Step(poll, 0.1)); // the first poll sees it change
        Assert.Equal([first], Step(poll, 0.2)); // the second sees it still: told
        Assert.Empty(Step(poll, 0.2)); // told once
    }

    [Theory]
    // Looks fall one interval after the watch began and one interval after each other, however often it is asked.
    [InlineData(0.05, 8)]
    [InlineData(0.1, 4)]
    [InlineData(0.2, 2)]
    public void Files_are_looked_at_only_once_an_interval_has_passed_since_the_last_look(double secondsBetweenCalls, int toldAtCall)
    {
        var poll = new FilePoll(clock);
        poll.Watch([first]);
        File.WriteAllText(first, "one, changed");

        // ToList runs the ten steps once and keeps the numbers of the calls that told something,
        // so the single expected number also proves that no later call told the change again. At
        // 0.05 s a call the looks fall at calls 4 and 8: the first sees the change, the second
        // finds it still.
        var told = Enumerable.Range(1, 10).Where(_ => Step(poll, secondsBetweenCalls).Count > 0).ToList();

        Assert.Equal([toldAtCall], told);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("null character")]
    public void A_path_that_names_no_readable_file_is_stamped_missing_without_throwing(string kind)
    {
        var path = kind switch
        {
            "missing" => Path.Combine(folder, "missing.json"),
            "folder" => folder,
            "empty" => string.Empty,
            _ => Path.Combine(folder, "bad\0name.json"),
        };

        Assert.Equal(FileStamp.Missing, FileStamp.Of(path));
    }

    [Fact]
    public void Nothing_is_told_while_nothing_changes()
    {
        var poll = new FilePoll(clock);
        poll.Watch([first, second]);

        for (var i = 0; i < 10; i++)
        {
            Assert.Empty(Step(poll, 0.2));
        }
    }

    [Fact]
    public void Files_saved_one_after_the_other_are_told_together_once_both_are_still()
    {
        var poll = new FilePoll(clock);
        poll.Watch([first, second]);

        File.WriteAllText(first, "one, changed");
        Assert.Empty(Step(poll, 0.2));
        File.WriteAllText(second, "two, changed");
        Assert.Empty(Step(poll, 0.2)); // the first is still, the second is being written
        Assert.Equal([first, second], Step(poll, 0.2));
    }

    [Fact]
    public void Watching_again_keeps_a_change_being_made_to_a_file_still_watched()
    {
        var poll = new FilePoll(clock);
        poll.Watch([first]);
        File.WriteAllText(first, "one, changed");
        Assert.Empty(Step(poll, 0.2));

        // The look above has seen the change but not yet told it. Had this call stamped the first
        // file afresh, the next look would find nothing to tell. The repeated path is dropped, and
        // the list keeps the order of first mention.
        poll.Watch([second, first, second]);

        Assert.Equal([second, first], poll.Files);
        Assert.Equal([first], Step(poll, 0.2));
    }

    private IReadOnlyList<string> Step(FilePoll poll, double seconds)
    {
        clock.Advance(seconds);
        return [.. poll.TakeChanges()];
    }

    private static void Edit(string edit, string path)
    {
        switch (edit)
        {
            case "rewrite":
                File.WriteAllText(path, "one, changed");
                break;
            case "replace by rename":
                WatchedLevel.SaveByRename(path, "one, saved");
                break;
            case "remove":
                File.Delete(path);
                break;
            case "touch":
                // The content stays as it was and only the write time moves, so this row passes
                // only if the stamp takes in the time.
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
                break;
        }
    }
}
