namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Cannonade.Session;

/// <summary>
/// The levels that never break anything set their star scores by one rule: three stars for a win with
/// both spare shots and every target down, two for a win with one spare shot. A target added or taken
/// away without the thresholds following it would let a second-shot win reach three stars, or a
/// first-shot win miss them. The kept scripts prove each threshold reachable (<see cref="SolutionReplayTests"/>).
/// </summary>
public sealed class ScoreThresholdTests
{
    public static TheoryData<string> LevelsWithoutBreaking() =>
    [
        .. SolutionFiles.LevelScenes().Where(file => !File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, file)).Contains("\"Breakage\"", StringComparison.Ordinal)),
    ];

    [Theory]
    [MemberData(nameof(LevelsWithoutBreaking))]
    public void A_level_without_breaking_asks_every_target_and_the_spare_shots_for_its_stars(string file)
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, file), new Vector2(1280, 720), logToConsole: false, feedback: false);
        var objects = session.Scene.Objects;
        var score = Assert.Single(objects, o => o.GetComponent<Score>() is not null).GetComponent<Score>()!;
        var targets = objects.Count(o => o.GetComponent<Target>() is not null);

        var everyTarget = targets * score.TargetPoints;
        Assert.Equal((everyTarget + (2 * score.ShotBonus), everyTarget + score.ShotBonus), (score.ThreeStars, score.TwoStars));
    }
}
