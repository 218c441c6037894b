/*
 * Checks HostOptions.Parse, which turns an argument array and a default scene path into options or
 * throws a UsageException. The first test reads the parsed values back, including the defaults
 * that an empty array leaves. The second feeds it command lines that must be refused, for a
 * missing or malformed value or for flags that don't go together, and looks for a telling part of
 * the message.
 */
namespace Cannonade.Tests.CommandLine;

using Cannonade.CommandLine;

public sealed class HostOptionsTests
{
    [Fact]
    public void Flags_set_what_they_name_and_the_rest_keeps_its_defaults()
    {
        // --frames has to be here: --headless without it is refused, as a case of the theory below
        // shows.
        var options = HostOptions.Parse(["--headless", "--frames", "90", "--size", "800x600", "--input", "in.jsonl", "--trace", "t.jsonl", "--scene", "s.json", "--watch"], "default.json");

        Assert.True(options.Headless);
        Assert.True(options.Watch);
        Assert.False(HostOptions.Parse([], "default.json").Watch);
        Assert.Equal(90, options.Frames);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.Equal(("in.jsonl", "t.jsonl", "s.json"), (options.InputPath, options.TracePath, options.ScenePath));
        // With no --scene, the scene path is the second argument of Parse.
        Assert.Equal("default.json", HostOptions.Parse([], "default.json").ScenePath);
        Assert.Equal(("g.json", "g.png"), HostOptions.Parse(["--graph-png", "g.json", "g.png"], "default.json").GraphPicture);
        Assert.Null(options.GraphPicture);
        // The var pattern matches whatever Parse returns, so it only names the result to let two
        // properties of one parse be compared in a single expression.
        Assert.Equal(("seesaw.json", "out"), (HostOptions.Parse(["--solve", "seesaw.json", "--solutions", "out"], "default.json") is var solving ? (solving.Solve, solving.SolutionsFolder) : default));
        Assert.Null(options.Solve);
        Assert.Equal(3, HostOptions.Parse(["--sweep", "level.json", "--threads", "3"], "default.json").Threads);
        Assert.Null(options.Threads);
        // --edit sets the scene path as well, so the file being edited replaces default.json.
        Assert.Equal(("edit.json", "edit.json"), HostOptions.Parse(["--edit", "edit.json"], "default.json") is var editing ? (editing.EditPath, editing.ScenePath) : default);
    }

    /// <summary>
    /// The second value is a fragment that the message must contain, not the whole message. A flag
    /// right after another flag is not taken as its value: "--trace --headless" reports that
    /// --trace needs one. Positions of control characters count from 1, so the NUL after the five
    /// letters of "level" is at character 6.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames expects a whole number of frames above 0, found 'abc'")]
    [InlineData("--frames 0", "found '0'")]
    [InlineData("--size 800", "--size expects WIDTHxHEIGHT in pixels")]
    [InlineData("--size 0x600", "found '0x600'")]
    [InlineData("--fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("--graph-png a.graph.json", "--graph-png needs two values, the graph file and the PNG to write")]
    [InlineData("--graph-png a.graph.json --headless", "--graph-png needs two values")]
    [InlineData("--graph-png  out.png", "--graph-png '': the path is empty")]
    [InlineData("--headless --frames 5 --graph-view rules", "--graph-view needs the window")]
    [InlineData("--graph-view", "--graph-view needs a value")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--solve", "--solve needs a value")]
    [InlineData("--edit level.json --headless --frames 5", "--edit opens the level editor in the window; drop --headless and --watch")]
    [InlineData("--edit level.json --watch", "--edit opens the level editor in the window")]
    [InlineData("--solutions out", "--solutions is where --solve writes its scripts; add --solve LEVEL")]
    [InlineData("--threads 4", "--threads is how many plays --solve or --sweep runs at once; add --solve LEVEL or --sweep LEVEL")]
    [InlineData("--solve 1 --threads 0", "--threads expects how many plays run at once, from 1 to 1024, found '0'")]
    [InlineData("--solve 1 --threads many", "found 'many'")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--draw-last 60 --frames 200", "--draw-last needs a scripted window run of known length")]
    [InlineData("--draw-last 60 --input in.jsonl", "--draw-last needs a scripted window run of known length")]
    [InlineData("--draw-last 60 --input in.jsonl --frames 200 --headless", "--draw-last needs a scripted window run of known length")]
    [InlineData("--draw-last 0 --input in.jsonl --frames 200", "--draw-last expects a whole number of frames above 0, found '0'")]
    [InlineData("--trace --headless", "--trace needs a value")]
    [InlineData("--scene ", "--scene '': the path is empty; expected the path of a file")]
    [InlineData("--input ", "--input '': the path is empty")]
    [InlineData("--trace ", "--trace '': the path is empty")]
    [InlineData("--screenshot ", "--screenshot '': the path is empty")]
    [InlineData("--scene level\0.json", "--scene 'level\\u0000.json': the path holds the control character U+0000 at character 6")]
    [InlineData("--input in\u001b.jsonl", "--input 'in\\u001B.jsonl': the path holds the control character U+001B at character 3")]
    public void A_bad_command_line_is_one_line_saying_what_to_do(string arguments, string message)
    {
        // Split keeps empty entries, and the empty path cases depend on it: "--scene " becomes
        // "--scene" and "", and the two spaces in "--graph-png  out.png" make the first of its two
        // values empty. Throws accepts exactly UsageException, not a type derived from it.
        var error = Assert.Throws<UsageException>(() => HostOptions.Parse(arguments.Split(' '), "default.json"));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.DoesNotContain('\0', error.Message);
    }
}
