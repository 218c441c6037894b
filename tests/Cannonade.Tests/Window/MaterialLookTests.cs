namespace Cannonade.Tests.Window;

using Cannonade.Tests.Hosting;

/// <summary>
/// Blocks are drawn with their material's texture, not one flat fill (one colour): inside one block of each
/// material the screenshot holds many colours. The timber tower's bottom-left crate, the stone
/// beside it, and a glass pane over the sky are sampled, away from their edges.
/// </summary>
public sealed class MaterialLookTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-materials-").FullName;

    [Theory]
    [InlineData("quarry07.json", "wood crate", 736, 546, 784, 594, 4)]
    [InlineData("quarry07.json", "stone pillar", 661, 514, 691, 596, 4)]
    [InlineData("quarry05.json", "glass pane", 751, 425, 769, 595, 3)]
    public void A_block_is_drawn_with_many_colours_inside_it(string scene, string block, int left, int top, int right, int bottom, int fewestColours)
    {
        Display.Require();

        var screenshot = Path.Combine(folder, "screen.png");
        var (exitCode, text) = HostProcess.Run(
            ["--scene", Path.Combine(Levels, scene), "--frames", "40", "--screenshot", screenshot, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data"))],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");

        var image = PngImage.Read(screenshot);
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add((r, g, b));
            }
        }

        Assert.True(colours.Count >= fewestColours, $"the {block} shows {colours.Count} colours; a textured block shows at least {fewestColours}");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
