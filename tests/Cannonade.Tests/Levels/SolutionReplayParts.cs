/*
 * Spreads the script replays over several test classes because xUnit by default runs separate
 * classes in parallel but the cases of one class in sequence. Each class passes its own zero-based
 * part number to SolutionReplayTests.Scripts and hands every script it receives to the shared
 * AssertWinsAndUnlocks, so the classes differ only in that number.
 */
namespace Cannonade.Tests.Levels;

using Cannonade.Tests.Suite;

/// <summary>
/// The replays of <see cref="SolutionReplayTests"/>, dealt out over <see cref="SolutionReplayTests.Parts"/>
/// classes (see <see cref="TheoryParts"/>): each replay is a headless run of a whole level on one thread.
/// </summary>
public static class SolutionReplayParts
{
    public sealed class PartOne
    {
        /// <summary>
        /// The 0 is the argument that selects the Scripts(int) overload; without it the overload
        /// returning all scripts would be used and this class would replay everything.
        /// </summary>
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 0, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }

    public sealed class PartTwo
    {
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 1, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }

    public sealed class PartThree
    {
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 2, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }

    public sealed class PartFour
    {
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 3, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }

    public sealed class PartFive
    {
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 4, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }

    public sealed class PartSix
    {
        /// <summary>
        /// The last index is Parts - 1. Raising Parts to 7 needs another class reading part 6, or
        /// Every_script_is_replayed_by_one_class_of_the_parts fails.
        /// </summary>
        [Theory]
        [MemberData(nameof(SolutionReplayTests.Scripts), 5, MemberType = typeof(SolutionReplayTests))]
        public void The_kept_script_wins_the_level_and_unlocks_the_next(string script) => SolutionReplayTests.AssertWinsAndUnlocks(script);
    }
}
