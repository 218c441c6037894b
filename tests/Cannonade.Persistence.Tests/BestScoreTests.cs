/*
 * Checks that a level's best score survives reopening the store, gives way only to a higher one,
 * and reads as zero from a file that has none.
 */
namespace Cannonade.Persistence.Tests;

/// <summary>The best score of each level is kept across restarts, and files from before scores read as none.</summary>
public sealed class BestScoreTests : IDisposable
{
    private readonly DataFolder folder = new();

    [Fact]
    public void The_best_score_is_kept_across_a_restart_and_only_a_better_one_replaces_it()
    {
        var store = folder.Open();
        store.RecordCompletion(3, 2);
        store.RecordScore(3, 21000);
        // Lower than 21000, so it must change nothing; likewise the one-star completion below
        // leaves the two stars.
        store.RecordScore(3, 18000);
        store.RecordCompletion(3, 1);

        var restarted = folder.Open();
        Assert.Equal((21000, 2, true), (restarted.GetBestScore(3), restarted.GetBestStars(3), restarted.IsPassed(3)));
    }

    [Fact]
    public void A_file_written_before_scores_were_kept_reads_with_a_best_score_of_zero()
    {
        // Level 2 has no score entry here, and that alone must not get the file treated as bad.
        File.WriteAllText(Path.Combine(folder.Path, "saved-data.json"), """
            { "format": 1, "levels": { "2": { "bestStars": 3, "passed": true } }, "settings": {}, "installId": null }
            """);
        var store = folder.Open();

        Assert.Equal((0, 3), (store.GetBestScore(2), store.GetBestStars(2)));
        Assert.Empty(folder.Warnings);
    }

    public void Dispose() => folder.Dispose();
}
