/*
 * Holds one nested test class per part of the band rows, all with the same theory and differing
 * only in the index they pass to LevelDifficultyTests.Bands. The index picks the rows a class
 * receives, and each row goes on to the shared AssertInBand. By default xUnit runs the rows of one
 * class one after another but may run separate classes in parallel, so splitting the slow sweeps
 * lets them overlap.
 */
namespace Cannonade.Tests.Levels;

using Cannonade.Tests.Suite;

/// <summary>
/// The band rows of <see cref="LevelDifficultyTests"/>, dealt out over <see cref="LevelDifficultyTests.Parts"/>
/// classes (see <see cref="TheoryParts"/>): each row is a sweep of a hundred to five hundred plays.
/// </summary>
public static class LevelBandRows
{
    public sealed class PartOne
    {
        /// <summary>
        /// The 0 is the argument xUnit passes to Bands; MemberType is needed because Bands is
        /// declared on LevelDifficultyTests, and xUnit would otherwise look for it on this class.
        /// </summary>
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 0, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }

    public sealed class PartTwo
    {
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 1, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }

    public sealed class PartThree
    {
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 2, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }

    public sealed class PartFour
    {
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 3, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }

    public sealed class PartFive
    {
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 4, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }

    /// <summary>
    /// Index 5 completes the run from 0 to 5. Each index must appear once: a repeated one would
    /// play its rows twice, and a part left without a class would go unchecked.
    /// </summary>
    public sealed class PartSix
    {
        [Theory]
        [MemberData(nameof(LevelDifficultyTests.Bands), 5, MemberType = typeof(LevelDifficultyTests))]
        public void A_level_stays_in_its_difficulty_band(string file, int grid, double lowest, double highest) => LevelDifficultyTests.AssertInBand(file, grid, lowest, highest);
    }
}
