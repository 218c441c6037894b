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
        (40, 12, 30),
        (40, 6, 18),
        (40, 26, 50),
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
    public void The_first_worlds_bands_fall_from_its_first_level_to_its_last_and_none_is_below_two_percent_at_its_top()
    {
        // The later worlds came after the curve was measured: they keep their bands, not yet an order.
        var firstWorld = SolutionFiles.Catalogue().Worlds[0].Levels.Count;
        var bands = BandTable.Take(firstWorld).Select(band => (band.Lowest, band.Highest)).ToList();

        Assert.All(bands.Zip(bands.Skip(1)), pair => Assert.True(pair.First.Item1 >= pair.Second.Item1 && pair.First.Item2 >= pair.Second.Item2, $"{pair.First} then {pair.Second}"));
        Assert.All(bands, band => Assert.True(band.Item2 > 2, $"{band}"));
        Assert.Equal(SolutionFiles.Catalogue().Levels.Count, BandTable.Length);
    }
}
