namespace Cannonade.Tests.Levels;

using Cannonade.Tests.Suite;

/// <summary>
/// The scored replays of <see cref="BreakingLevelTests"/>, dealt out over <see cref="BreakingLevelTests.Parts"/>
/// classes (see <see cref="TheoryParts"/>): each replay is a headless run of a breaking level on one thread.
/// </summary>
public static class BreakingLevelParts
{
    public sealed class PartOne
    {
        [Theory]
        [MemberData(nameof(BreakingLevelTests.Scripts), 0, MemberType = typeof(BreakingLevelTests))]
        public void A_kept_script_wins_with_the_score_of_its_breaks_targets_and_unused_shots(string script) => BreakingLevelTests.AssertWinsWithItsScore(script);
    }

    public sealed class PartTwo
    {
        [Theory]
        [MemberData(nameof(BreakingLevelTests.Scripts), 1, MemberType = typeof(BreakingLevelTests))]
        public void A_kept_script_wins_with_the_score_of_its_breaks_targets_and_unused_shots(string script) => BreakingLevelTests.AssertWinsWithItsScore(script);
    }

    public sealed class PartThree
    {
        [Theory]
        [MemberData(nameof(BreakingLevelTests.Scripts), 2, MemberType = typeof(BreakingLevelTests))]
        public void A_kept_script_wins_with_the_score_of_its_breaks_targets_and_unused_shots(string script) => BreakingLevelTests.AssertWinsWithItsScore(script);
    }

    public sealed class PartFour
    {
        [Theory]
        [MemberData(nameof(BreakingLevelTests.Scripts), 3, MemberType = typeof(BreakingLevelTests))]
        public void A_kept_script_wins_with_the_score_of_its_breaks_targets_and_unused_shots(string script) => BreakingLevelTests.AssertWinsWithItsScore(script);
    }
}
