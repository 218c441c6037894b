namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Sweeping;

/// <summary>
/// The difficulty curve by measure: the share of on-screen first shots that win each level, swept on
/// a coarse grid (80 pixels, 40 for the hard levels, whose winning cells an 80-pixel grid would miss;
/// the designer's table in docs/making-a-level.md is on 20 pixels), stays in the level's band. A change to a level, the physics or the rules that moves a level out of its band
/// fails here: re-measure with --sweep, and re-order or re-tune so the shares still fall.
/// </summary>
public sealed class LevelDifficultyTests
{
    // Per level in catalogue order: the grid (pixels), and the lowest and highest share (percent) on it.
    private static readonly (int Grid, double Lowest, double Highest)[] BandTable =
    [
        (80, 33, 55),
        (80, 26, 45),
        (80, 9, 21),
        (80, 8, 20),
        (80, 2.4, 8),
        (80, 1.6, 7),
        (40, 1.6, 5.5),
        (40, 1.4, 5),
        (40, 1.0, 4.5),
        (40, 0.8, 4),
        (40, 0.1, 2.5),
        (80, 40, 65),
        (80, 40, 65),
        (80, 40, 65),
        (80, 22, 50),
        (80, 15, 35),
        (80, 15, 35),
        (80, 15, 35),
        (80, 7, 20),
        (40, 3.5, 10),
        (40, 3, 9),
        (40, 2.5, 8),
        (40, 1, 5),
    ];

    public static TheoryData<int, int, double, double> Bands()
    {
        var data = new TheoryData<int, int, double, double>();
        for (var i = 0; i < BandTable.Length; i++)
        {
            data.Add(i + 1, BandTable[i].Grid, BandTable[i].Lowest, BandTable[i].Highest);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_level_stays_in_its_difficulty_band(int number, int grid, double lowest, double highest)
    {
        var level = SolutionFiles.Catalogue().Find(number)!;

        var result = AimSweep.Run(Path.Combine(LevelRun.LevelsFolder, level.File), new Vector2(1280, 720), grid);

        Assert.InRange(result.Share * 100, lowest, highest);
    }

    [Fact]
    public void Each_worlds_bands_fall_from_its_first_level_to_its_last_and_none_is_below_two_percent_at_its_top()
    {
        var catalogue = SolutionFiles.Catalogue();
        Assert.Equal(catalogue.Levels.Count, BandTable.Length);
        var first = 0;
        foreach (var world in catalogue.Worlds)
        {
            var bands = BandTable.Skip(first).Take(world.Levels.Count).Select(band => (band.Lowest, band.Highest)).ToList();
            first += world.Levels.Count;

            Assert.All(bands.Zip(bands.Skip(1)), pair => Assert.True(pair.First.Item1 >= pair.Second.Item1 && pair.First.Item2 >= pair.Second.Item2, $"{world.Name}: {pair.First} then {pair.Second}"));
            Assert.All(bands, band => Assert.True(band.Item2 > 2, $"{world.Name}: {band}"));
        }
    }
}
