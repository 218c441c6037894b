/*
 * Checks two sums of a score keeper built straight on a graph runtime, with no scene loaded: stars
 * from a score, and the final score from the shots left.
 */
namespace Cannonade.Game.Tests.Destruction;

using Cannonade.Game.Destruction;
using Cannonade.Graphs;
using Cannonade.Graphs.Units;

/// <summary>Stars follow a level's score thresholds, and unused shots add their bonus.</summary>
public sealed class ScoreTests
{
    /// <summary>
    /// Each threshold belongs to the higher star count: 14999 gives one star, 15000 two.
    /// </summary>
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
        // A negative count of shots takes nothing away: -1 gives 0, not -10000.
        Assert.Equal(0, keeper.Final(-1));
    }
}
