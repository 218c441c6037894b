namespace Cannonade.Game.Tests.Destruction;

using Cannonade.Game.Destruction;
using Cannonade.Game.Progress;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>Stars follow a level's score thresholds, and the best score is kept, and read from files that predate it.</summary>
public sealed class ScoreTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14999, 1)]
    [InlineData(15000, 2)]
    [InlineData(25499, 2)]
    [InlineData(25500, 3)]
    [InlineData(90000, 3)]
    public void Stars_follow_the_thresholds(int score, int stars)
    {
        var keeper = new Score(new GraphRuntime(UnitRegistry.WithStandardUnits())) { TwoStars = 15000, ThreeStars = 25500 };

        Assert.True(keeper.HasThresholds);
        Assert.Equal(stars, keeper.StarsFor(score));
    }

    [Fact]
    public void The_score_adds_the_bonus_for_each_shot_left()
    {
        var keeper = new Score(new GraphRuntime(UnitRegistry.WithStandardUnits())) { ShotBonus = 10000 };

        Assert.Equal(20000, keeper.Final(2));
        Assert.Equal(0, keeper.Final(-1));
    }

    [Fact]
    public void The_best_score_is_kept_across_a_restart_and_only_a_better_one_replaces_it()
    {
        var folder = Directory.CreateTempSubdirectory("cannonade-score-").FullName;
        try
        {
            var store = new SavedDataStore(SavedDataFile.InFolder(folder), NullLogger.Instance);
            store.RecordCompletion(3, 2);
            store.RecordScore(3, 21000);
            store.RecordScore(3, 18000);
            store.RecordCompletion(3, 1);

            var restarted = new SavedDataStore(SavedDataFile.InFolder(folder), NullLogger.Instance);
            Assert.Equal((21000, 2, true), (restarted.GetBestScore(3), restarted.GetBestStars(3), restarted.IsPassed(3)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_file_written_before_scores_were_kept_reads_with_a_best_score_of_zero()
    {
        var folder = Directory.CreateTempSubdirectory("cannonade-score-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "saved-data.json"), """
                { "format": 1, "levels": { "2": { "bestStars": 3, "passed": true } }, "settings": {}, "installId": null }
                """);
            var store = new SavedDataStore(SavedDataFile.InFolder(folder), NullLogger.Instance);

            Assert.Equal((0, 3), (store.GetBestScore(2), store.GetBestStars(2)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
