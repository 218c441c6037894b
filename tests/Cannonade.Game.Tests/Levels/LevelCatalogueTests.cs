/*
 * Checks that a level catalogue is read into one numbered list of levels, and that a bad or absent
 * one fails with a message that leads to the fault. The Read helper writes a test's JSON into a
 * scratch folder under the catalogue's own file name and parses it from there. xUnit makes a new
 * instance for each case, so no two cases share a folder, and Dispose removes it afterwards.
 */
namespace Cannonade.Game.Tests.Levels;

using Cannonade.Engine.Loading;
using Cannonade.Game.Levels;

public sealed class LevelCatalogueTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cannonade-catalogue-");

    /// <summary>
    /// Numbers start at 1 and run on from world to world, so Quarry's first level is 3, after
    /// Meadow's two. Find gives null for a number outside the list instead of throwing.
    /// </summary>
    [Fact]
    public void Levels_are_numbered_in_order_across_the_worlds()
    {
        var catalogue = Read("""
            {"format": 1, "worlds": [
              {"name": "Meadow", "levels": [{"file": "a.json", "name": "A"}, {"file": "b.json", "name": "B"}]},
              {"name": "Quarry", "levels": [{"file": "c.json", "name": "C"}]}
            ]}
            """);

        Assert.Equal([(1, "Meadow", "a.json"), (2, "Meadow", "b.json"), (3, "Quarry", "c.json")], catalogue.Levels.Select(l => (l.Number, l.World, l.File)));
        Assert.Equal("c.json", catalogue.Find(3)?.File);
        Assert.Null(catalogue.Find(4));
        Assert.Null(catalogue.Find(0));
    }

    /// <summary>
    /// Each row pairs a catalogue with the JSON path and reason its error must contain. The row
    /// with format 2 also has no worlds, yet the format is what must be reported.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "worlds": []}""", "$.worlds: expected at least one world")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": []}]}""", "$.worlds[0].levels: expected at least one level")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": [{"file": "a.json", "name": "A"}, {"file": "a.json", "name": "B"}]}]}""", "$.worlds[0].levels[1].file: 'a.json' is listed twice")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": [{"file": "../a.json", "name": "A"}]}]}""", "$.worlds[0].levels[0].file: expected the file name of a scene beside the catalogue")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": [{"file": "a.txt", "name": "A"}]}]}""", "$.worlds[0].levels[0].file: expected the file name of a scene")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": [{"file": "a.json", "name": " "}]}]}""", "$.worlds[0].levels[0].name: expected a name, found only white space")]
    [InlineData("""{"format": 1, "worlds": [{"name": "W", "levels": [{"file": "a.json", "name": "A", "stars": 3}]}]}""", "$.worlds[0].levels[0].stars: unknown key 'stars'")]
    [InlineData("""{"format": 2, "worlds": []}""", "$.format: expected a whole number from 1 to 1")]
    [InlineData("""{"format": 1, "worlds": [{"levels": [{"file": "a.json", "name": "A"}]}]}""", "$.worlds[0]: missing key 'name'")]
    public void A_bad_catalogue_names_the_file_and_the_place(string text, string expected)
    {
        var error = Assert.Throws<SceneLoadException>(() => Read(text));

        // The message opens with the full path of the file, so the reader knows which catalogue to
        // mend.
        Assert.StartsWith(Path.Combine(folder.FullName, LevelCatalogue.FileName) + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_catalogue_says_what_the_file_is_for()
    {
        // ReadBeside takes the path of a neighbouring file and looks for the catalogue in the same
        // folder. Nothing has been written there, and the error must be about the catalogue, not
        // select.json.
        var error = Assert.Throws<SceneLoadException>(() => LevelCatalogue.ReadBeside(Path.Combine(folder.FullName, "select.json")));

        Assert.Contains("no such file; the level catalogue lists the worlds and their levels", error.Message, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Delete(recursive: true);

    private LevelCatalogue Read(string text)
    {
        var path = Path.Combine(folder.FullName, LevelCatalogue.FileName);
        File.WriteAllText(path, text);
        return LevelCatalogue.Read(path);
    }
}
