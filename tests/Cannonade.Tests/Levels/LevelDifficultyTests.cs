namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Sweeping;
using Cannonade.Tests.Suite;

/// <summary>
/// The difficulty curve by measure: the share of on-screen first shots that win each level, swept on
/// a coarse grid (80 pixels, 40 for the hard levels, whose winning cells an 80-pixel grid would miss;
/// the designer's table in docs/making-a-level.md is on 20 pixels), stays in the level's band, and
/// within each world the bands fall from its first level to its last. A change to a level, the
/// physics or the rules that moves a level out of its band fails here: re-measure with --sweep, and
/// re-order or re-tune so the shares still fall.
/// </summary>
public sealed class LevelDifficultyTests
{
    // Per level file: the grid (pixels), and the lowest and highest share (percent) on it.
    private static readonly Dictionary<string, (int Grid, double Lowest, double Highest)> BandTable = new()
    {
        ["level01.json"] = (80, 33, 55),
        ["level02.json"] = (80, 26, 45),
        ["level03.json"] = (80, 9, 21),
        ["level04.json"] = (80, 8, 20),
        ["level05.json"] = (80, 2.4, 8),
        ["level06.json"] = (80, 1.6, 7),
        ["level07.json"] = (40, 1.6, 5.5),
        ["level08.json"] = (40, 1.4, 5),
        ["drawbridge.json"] = (40, 1.2, 4.5),
        ["level09.json"] = (40, 1.2, 4.5),
        ["level10.json"] = (40, 1.2, 4.5),
        ["seesaw.json"] = (40, 1.2, 4),
        ["quarry01.json"] = (80, 40, 65),
        ["quarry02.json"] = (80, 40, 65),
        ["quarry03.json"] = (80, 40, 65),
        ["quarry04.json"] = (80, 22, 50),
        ["quarry05.json"] = (80, 15, 35),
        ["quarry06.json"] = (80, 15, 35),
        ["quarry07.json"] = (80, 15, 35),
        ["quarry08.json"] = (80, 7, 20),
        ["quarry09.json"] = (40, 3.5, 10),
        ["quarry10.json"] = (40, 3, 9),
        ["quarry11.json"] = (40, 2.5, 8),
        ["quarry12.json"] = (40, 1, 5),
    };

    /// <summary>How many classes the band rows are dealt out over (see <see cref="LevelBandRows"/>).</summary>
    public const int Parts = 6;

    /// <summary>The band rows of part <paramref name="part"/> of <see cref="Parts"/>.</summary>
    public static TheoryData<string, int, double, double> Bands(int part)
    {
        var data = new TheoryData<string, int, double, double>();
        foreach (var file in FilesOfPart(part))
        {
            var band = BandTable[file];
            data.Add(file, band.Grid, band.Lowest, band.Highest);
        }

        return data;
    }

    /// <summary>Sweeps <paramref name="file"/> on its grid and checks that its share is in its band.</summary>
    internal static void AssertInBand(string file, int grid, double lowest, double highest)
    {
        var result = AimSweep.Run(Path.Combine(LevelRun.LevelsFolder, file), new Vector2(1280, 720), grid);

        Assert.InRange(result.Share * 100, lowest, highest);
    }

    [Fact]
    public void Every_band_row_is_run_by_one_class_of_the_parts()
    {
        var parts = TheoryParts.ReadBy(typeof(LevelBandRows));
        var dealt = parts.SelectMany(FilesOfPart).ToList();

        Assert.Equal(Enumerable.Range(0, Parts), parts.Order());
        Assert.Equal(BandTable.Keys.Order(StringComparer.Ordinal), dealt.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_level_of_the_catalogue_has_a_band_and_none_is_below_two_percent_at_its_top()
    {
        var files = SolutionFiles.LevelScenes().ToList();

        Assert.Equal(files.Order(StringComparer.Ordinal), BandTable.Keys.Order(StringComparer.Ordinal));
        Assert.All(BandTable, entry => Assert.True(entry.Value.Highest > 2, $"{entry.Key}: {entry.Value}"));
    }

    [Fact]
    public void Each_worlds_bands_fall_from_its_first_level_to_its_last()
    {
        foreach (var world in SolutionFiles.Catalogue().Worlds)
        {
            var bands = world.Levels.Select(level => (level.File, Band: BandTable[level.File])).ToList();

            Assert.All(bands.Zip(bands.Skip(1)), pair => Assert.True(
                pair.First.Band.Lowest >= pair.Second.Band.Lowest && pair.First.Band.Highest >= pair.Second.Band.Highest,
                $"{world.Name}: {pair.First.File} {pair.First.Band} then {pair.Second.File} {pair.Second.Band}"));
        }
    }

    // The hard levels, on the fine grid, stand together in the table: dealt round, each part gets one or two.
    private static IEnumerable<string> FilesOfPart(int part) => TheoryParts.Of(BandTable.Keys, part, Parts);
}
