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

    [Fact]
    public void Thousands_of_parallel_flows_are_drawn_in_part_and_one_warning_says_what_was_cut()
    {
        const int Units = 8000;
        var graph = Path.Combine(folder, "parallel.graph.json");
        File.WriteAllText(graph, ParallelFlows(Units));
        var png = Path.Combine(folder, "parallel.png");

        var (exitCode, output) = HostProcess.Run(["--graph-png", graph, png], TimeSpan.FromMinutes(3));

        Assert.Equal(0, exitCode);
        var line = Assert.Single(output.TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"warning: {graph}: the whole graph would be a ", line, StringComparison.Ordinal);
        Assert.EndsWith($" of {Units} units shown whole, the rest cut", line, StringComparison.Ordinal);
        var picture = PngImage.Read(png);
        Assert.Equal((168, GraphPicture.MaximumSide), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_long_chain_wraps_into_strips_and_the_picture_keeps_the_first_of_them()
    {
        const int Units = 2000;
        var file = Path.Combine(folder, "chain.graph.json");
        File.WriteAllText(file, Chain(Units));
        var (graph, titles) = GraphFile.Load(file, registry => registry);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);
        var outcome = new GraphPictureOutcome(layout, GraphPicture.Cut(layout.Size));

        Assert.True(outcome.IsCut);
        Assert.InRange(outcome.Shown.Width * outcome.Shown.Height, 1, GraphPicture.MaximumPixels);
        Assert.Equal((layout.Size.X, (float)GraphPicture.MaximumSide), (outcome.Shown.Width, outcome.Shown.Height));
        // Whole strips of twelve units each, from the first, fit above the cut.
        Assert.InRange(outcome.UnitsShown, 12, Units - 1);
        Assert.All(layout.Boxes.Take(outcome.UnitsShown), box => Assert.True(box.Bounds.Bottom <= GraphPicture.MaximumSide));
        Assert.Equal(
            $"chain.graph.json: the whole graph would be a {(int)layout.Size.X} x {(int)layout.Size.Y} picture; drawn its top-left {(int)layout.Size.X} x {GraphPicture.MaximumSide} "
                + $"(at most {GraphPicture.MaximumSide} a side and {GraphPicture.MaximumPixels} pixels): {outcome.UnitsShown} of {Units} units shown whole, the rest cut",
            outcome.CutNote("chain.graph.json"));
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
