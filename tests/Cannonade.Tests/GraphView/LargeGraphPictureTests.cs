namespace Cannonade.Tests.GraphView;

using System.Numerics;
using System.Text;
using Cannonade.Studio.GraphView;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;

/// <summary>
/// A graph too large for one picture is drawn in part, within the picture's bounds, and one
/// warning line says what was cut; before, thousands of parallel flows ran the machine out of
/// memory and a long chain failed to write with a message blaming the folder.
/// </summary>
public sealed class LargeGraphPictureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-large-graph-png-").FullName;

    public static TheoryData<float, float, float, float> Sizes => new()
    {
        // A picture that fits is drawn whole.
        { 3301, 7981, 3301, 7981 },
        // Too high: cut to the longest side.
        { 168, 1_032_004, 168, GraphPicture.MaximumSide },
        // Wide and high: as wide as fits, then as high as the pixel bound allows.
        { 20_000, 20_000, GraphPicture.MaximumSide, GraphPicture.MaximumPixels / GraphPicture.MaximumSide },
        { 9000, 20_000, 9000, GraphPicture.MaximumPixels / 9000 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_picture_keeps_the_top_left_of_a_layout_within_the_bounds(float width, float height, float shownWidth, float shownHeight)
    {
        var shown = GraphPicture.Cut(new Vector2(width, height));

        Assert.Equal(new BoxBounds(0f, 0f, shownWidth, shownHeight), shown);
        Assert.InRange(shown.Width * shown.Height, 0, GraphPicture.MaximumPixels);
    }

    [Theory]
    [InlineData("parallel", 8000)]
    [InlineData("chain", 2000)]
    public void A_graph_too_large_for_one_picture_is_drawn_in_part_and_one_warning_says_what_was_cut(string shape, int units)
    {
        var graph = Path.Combine(folder, $"{shape}.graph.json");
        File.WriteAllText(graph, shape == "parallel" ? ParallelFlows(units) : Chain(units));
        var png = Path.Combine(folder, $"{shape}.png");

        var (exitCode, output) = HostProcess.Run(["--graph-png", graph, png], TimeSpan.FromMinutes(3));

        Assert.Equal(0, exitCode);
        var line = Assert.Single(output.TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"warning: {graph}: the whole graph would be a ", line, StringComparison.Ordinal);
        Assert.EndsWith(" units shown whole, the rest cut", line, StringComparison.Ordinal);
        var shownUnits = int.Parse(line[(line.LastIndexOf(':') + 2)..line.IndexOf(" of ", line.LastIndexOf(':'), StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shownUnits, 1, units - 1);
        Assert.Contains($" of {units} units", line, StringComparison.Ordinal);
        var picture = PngImage.Read(png);
        Assert.InRange(picture.Width, 1, GraphPicture.MaximumSide);
        Assert.InRange(picture.Height, GraphPicture.MaximumSide / 2, GraphPicture.MaximumSide);
        Assert.InRange((long)picture.Width * picture.Height, 1, GraphPicture.MaximumPixels);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Many flows side by side: one start unit each, every one a band of its own.
    private static string ParallelFlows(int count) =>
        $$"""{"format": 1, "units": [{{string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{"id": "start{{i}}", "type": "OnStart"}"""))}}], "connections": []}""";

    // One long flow: a start and a chain of waits, wrapping into strip after strip.
    private static string Chain(int count)
    {
        var units = new StringBuilder("""{"id": "start", "type": "OnStart"}""");
        var links = new StringBuilder("""{"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "wait0", "port": "in"}}""");
        for (var i = 0; i < count - 1; i++)
        {
            units.Append($$$""", {"id": "wait{{{i}}}", "type": "Wait", "defaults": {"seconds": 1}}""");
            if (i > 0)
            {
                links.Append($$$""", {"from": {"unit": "wait{{{i - 1}}}", "port": "out"}, "to": {"unit": "wait{{{i}}}", "port": "in"}}""");
            }
        }

        return $$"""{"format": 1, "units": [{{units}}], "connections": [{{links}}]}""";
    }
}
