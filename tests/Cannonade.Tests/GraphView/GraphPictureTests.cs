/*
 * Checks graph pictures by writing them to PNG files and reading the pixels back. The tests on
 * shipped graphs compare the image with the layout that GraphPicture.Write returns, taking places
 * from the layout and colours from GraphLook. Ink counts a title's pixels in the picture, and
 * TitleAlone draws the same title by itself to give the count to expect. Value type colours are
 * checked without a picture, and the host tests run a process and check its exit code and output.
 */
namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Feedback;
using Cannonade.Studio.GraphView;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Window;
using Raylib_cs;

/// <summary>Pictures of graphs drawn with no window, read back from their PNG files.</summary>
public sealed class GraphPictureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case writes into its own folder,
    /// which Dispose then removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-graph-png-").FullName;

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void Every_unit_of_a_shipped_graph_is_a_box_in_its_category_colour_with_its_title_drawn(string file)
    {
        var png = Path.Combine(folder, "graph.png");

        var layout = GraphPicture.Write(Path.Combine(GraphFixture.Content, file), png, GraphFixture.FontPath, FeedbackSettings.Register);

        var picture = PngImage.Read(png);
        Assert.Equal(((int)layout.Size.X, (int)layout.Size.Y), (picture.Width, picture.Height));
        var boxes = layout.Boxes.Count(box => BandIsFilled(picture, box));
        Assert.Equal(layout.Graph.Units.Count, boxes);

        using var font = ImageFont.Load(GraphFixture.FontPath);
        foreach (var box in layout.Boxes)
        {
            var title = box.Catalogue.ShortTitle;
            var corner = GraphPainter.TitlePosition(box);
            var area = (X: (int)corner.X, Y: (int)corner.Y, Width: (int)MathF.Ceiling(font.Width(title, GraphLayout.TitleSize)) + 2, Height: (int)GraphLayout.TitleSize + 2);
            var drawn = Ink(area, GraphLook.Category(box.Catalogue.Category), (x, y) => picture[x, y]);
            var alone = TitleAlone(font, box, area);
            // The floor of 6 pixels a character leaves out spaces: 'On Start' has 7 letters and
            // needs more than 42. Without it a title drawn in neither picture would pass the next
            // check, as 0 lies between 0 and 0.
            Assert.True(drawn > title.Count(character => character != ' ') * 6, $"{box.Unit.Id}: the title '{title}' has {drawn} pixels of ink");
            Assert.InRange(drawn, alone * 0.9, alone * 1.1);
        }
    }

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void Every_value_type_a_shipped_graph_uses_has_a_colour_of_its_own(string file)
    {
        var (graph, _) = GraphFixture.Shipped(file);
        // Uri serves as a type with no colour of its own, so what ValueType returns for it is the
        // colour that no type in use may share.
        var fallback = GraphLook.ValueType(typeof(Uri));

        var types = graph.Units.SelectMany(unit => unit.ValueInputs.Select(port => port.ValueType).Concat(unit.ValueOutputs.Select(port => port.ValueType))).Distinct();

        Assert.All(types, type => Assert.NotEqual(fallback, GraphLook.ValueType(type)));
    }

    [Fact]
    public void The_host_writes_the_picture_and_names_the_flag_in_its_help()
    {
        var png = Path.Combine(folder, "level.png");

        var (exitCode, output) = HostProcess.Run(["--graph-png", Path.Combine(GraphFixture.Content, "scenes", "rules", "ball.graph.json"), png], TimeSpan.FromMinutes(2));
        var help = HostProcess.Run(["--help"], TimeSpan.FromMinutes(2));

        Assert.Equal((0, ""), (exitCode, output));
        Assert.True(PngImage.Read(png).Width > 100);
        Assert.Contains("[--graph-png GRAPH.json OUT.png]", help.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each argument is split at '|' and joined to the folder. Exit code 2 goes with the command
    /// line and its paths, 3 with a graph's content. The third row has both a bad graph and a
    /// missing output folder and expects the graph's error, so the graph must be read before the
    /// picture is written.
    /// </summary>
    [Theory]
    [InlineData("missing.graph.json|out.png", 2, "--graph-png '{folder}/missing.graph.json': no such file")]
    [InlineData("bad.graph.json", 2, "--graph-png needs two values, the graph file and the PNG to write")]
    [InlineData("bad.graph.json|no-such-folder/out.png", 3, "bad.graph.json: $.units[0].type: unknown unit type 'Nothing'")]
    [InlineData("good.graph.json|no-such-folder/out.png", 2, "no-such-folder/out.png: cannot write the picture")]
    [InlineData("surrogate.graph.json|out.png", 3, "surrogate.graph.json: $.units[0].id: the string holds an escape that is no text")]
    [InlineData("good.graph.json|good.graph.json", 2, "the same file as --graph-png")]
    public void A_bad_file_is_one_line_and_the_exit_code_of_its_kind(string arguments, int expectedExit, string message)
    {
        File.WriteAllText(Path.Combine(folder, "bad.graph.json"), """{"format": 1, "units": [{"id": "a", "type": "Nothing"}]}""");
        File.WriteAllText(Path.Combine(folder, "good.graph.json"), """{"format": 1, "units": [{"id": "a", "type": "OnStart"}]}""");
        // In a raw string the backslash stays as written, so the file holds the JSON escape of a
        // lone high surrogate, which is not valid text.
        File.WriteAllText(Path.Combine(folder, "surrogate.graph.json"), """{"format": 1, "units": [{"id": "a\ud800", "type": "OnStart"}]}""");

        var (exitCode, output) = HostProcess.Run(["--graph-png", .. arguments.Split('|').Select(part => Path.Combine(folder, part))], TimeSpan.FromMinutes(2));

        Assert.Equal(expectedExit, exitCode);
        Assert.Contains(message.Replace("{folder}", folder, StringComparison.Ordinal), output, StringComparison.Ordinal);
        // Only newlines at the end are trimmed, so a second line of output, such as a stack trace,
        // fails here.
        Assert.Single(output.TrimEnd('\n').Split('\n'));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The strip along the top of the band, above the surtitle, holds nothing but the category colour.
    private static bool BandIsFilled(PngImage picture, UnitBox box)
    {
        var expected = GraphLook.Category(box.Catalogue.Category);
        var bounds = box.Bounds;
        for (var y = (int)bounds.Y + 2; y < (int)(bounds.Y + GraphLayout.Padding) - 2; y++)
        {
            for (var x = (int)bounds.X + 3; x < (int)bounds.Right - 3; x++)
            {
                var (r, g, b, _) = picture[x, y];
                // The differences are summed over three channels: 3 off in each gives 9 and
                // passes, 10 off in one fails.
                if (Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B) > 9)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // The title drawn the way the picture draws it (twice the size, then halved) on the band colour alone.
    private static int TitleAlone(ImageFont font, UnitBox box, (int X, int Y, int Width, int Height) area)
    {
        var band = GraphLook.Category(box.Catalogue.Category);
        using var canvas = new ImageCanvas(area.Width * GraphPicture.Supersampling, area.Height * GraphPicture.Supersampling, band, font);
        // Subtracting the area's corner keeps the fraction of a pixel, so both titles are smoothed
        // alike: a corner at 10.6 in an area from 10 gives 0.6, or 1.2 at twice the size.
        var corner = (GraphPainter.TitlePosition(box) - new Vector2(area.X, area.Y)) * GraphPicture.Supersampling;
        canvas.Text(box.Catalogue.ShortTitle, corner, GraphLayout.TitleSize * GraphPicture.Supersampling, GraphLook.Ink);
        canvas.Shrink(GraphPicture.Supersampling);
        // Taken after Shrink, so that its pixels are on the same scale as the area.
        var image = canvas.Image;
        return Ink(area with { X = 0, Y = 0 }, band, (x, y) =>
        {
            var color = Raylib.GetImageColor(image, x, y);
            return (color.R, color.G, color.B, color.A);
        });
    }

    private static int Ink((int X, int Y, int Width, int Height) area, Color background, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var ink = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var (r, g, b, _) = pixel(x, y);
                // Faint edges of smoothed letters are left out: 20 off in each channel gives 60
                // and is skipped, 21 gives 63 and counts.
                if (Math.Abs(r - background.R) + Math.Abs(g - background.G) + Math.Abs(b - background.B) > 60)
                {
                    ink++;
                }
            }
        }

        return ink;
    }
}
