namespace Cannonade.Tests.Window;

using Cannonade.Tests.Hosting;

/// <summary>
/// Text in the window, labels and the menu's own title and buttons alike, is drawn in the game's
/// TrueType font with smooth edges: around its glyphs the screenshot holds many grey levels between
/// the text's colour and the background, where Raylib's built-in bitmap font, scaled up, shows just the two.
/// </summary>
public sealed class WindowTextTests(ITestOutputHelper output) : IDisposable
{
    private const int LeastGreyLevels = 8;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly (byte R, byte G, byte B) Background = (0x20, 0x40, 0x60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-text-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(20, 1280, 720)]
    [InlineData(34, 1280, 720)]
    [InlineData(96, 1280, 720)]
    [InlineData(40, 1024, 640)]
    public void A_label_is_drawn_with_anti_aliased_glyph_edges(int fontSize, int width, int height)
    {
        Display.Require();

        var scenePath = Path.Combine(folder, "label.json");
        File.WriteAllText(scenePath, $$"""
            {
              "format": 1,
              "camera": { "position": [0, 0, -10], "orthographicSize": 6, "background": "#204060" },
              "objects": [
                { "id": "label", "position": [0, 0, 0], "components": [
                  { "type": "TextLabel", "fields": { "text": "Smooth text: Wave 42", "fontSize": {{fontSize}}, "color": "#ffffff" } } ] }
              ]
            }
            """);
        var screenshot = Path.Combine(folder, "label.png");
        var inputPath = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(inputPath, string.Empty);
        // Without feedback: the parallax sky's clouds would count among the text's pixels.
        var (exitCode, text) = HostProcess.Run(
            ["--scene", scenePath, "--frames", "3", "--size", $"{width}x{height}", "--input", inputPath, "--screenshot", screenshot, "--data-dir", folder, "--no-feedback"],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        Assert.DoesNotContain("font", text, StringComparison.OrdinalIgnoreCase);

        var image = PngImage.Read(screenshot);
        var (left, top, right, bottom) = TextBounds(image);
        output.WriteLine($"text at ({left}, {top}) to ({right}, {bottom})");
        // The text is centred on the label and about as high as its size.
        Assert.InRange((left + right) * 0.5f, (width * 0.5f) - 4f, (width * 0.5f) + 4f);
        Assert.InRange(bottom - top + 1, fontSize * 0.5f, fontSize * 1.2f);

        var levels = new HashSet<int>();
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var (r, g, b, _) = image[x, y];
                levels.Add(((299 * r) + (587 * g) + (114 * b)) / 1000);
            }
        }

        Assert.True(levels.Count >= LeastGreyLevels, $"the text at size {fontSize} shows only {levels.Count} grey levels; anti-aliased glyphs show at least {LeastGreyLevels}");
    }

    [Theory]
    // Boxes around the text alone, inside the plate for a button's label, away from its rim.
    [InlineData("the title", 390, 100, 890, 200)]
    [InlineData("Play", 570, 284, 710, 316)]
    [InlineData("Levels", 570, 364, 710, 396)]
    [InlineData("Quit", 570, 524, 710, 556)]
    public void The_menu_draws_its_title_and_button_labels_with_anti_aliased_glyph_edges(string what, int left, int top, int right, int bottom)
    {
        Display.Require();

        var screenshot = Path.Combine(folder, "menu.png");
        var inputPath = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(inputPath, string.Empty);
        var menu = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "menu.json");
        // Without feedback: a plain background behind the title, no clouds among its pixels.
        var (exitCode, text) = HostProcess.Run(
            ["--scene", menu, "--frames", "3", "--input", inputPath, "--screenshot", screenshot, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data")), "--no-feedback"],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");

        var image = PngImage.Read(screenshot);
        var levels = new HashSet<int>();
        var brightest = 0;
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var (r, g, b, _) = image[x, y];
                var level = ((299 * r) + (587 * g) + (114 * b)) / 1000;
                levels.Add(level);
                brightest = Math.Max(brightest, level);
            }
        }

        Assert.True(brightest >= 180, $"{what}: no text between ({left}, {top}) and ({right}, {bottom}); the brightest grey is {brightest}");
        Assert.True(levels.Count >= LeastGreyLevels, $"{what} shows only {levels.Count} grey levels; anti-aliased glyphs show at least {LeastGreyLevels}");
    }

    /// <summary>The smallest box holding every pixel that is not the background.</summary>
    private static (int Left, int Top, int Right, int Bottom) TextBounds(PngImage image)
    {
        int left = image.Width, top = image.Height, right = -1, bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if ((r, g, b) == Background)
                {
                    continue;
                }

                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }

        Assert.True(right >= 0, "no text in the screenshot");
        return (left, top, right, bottom);
    }
}
