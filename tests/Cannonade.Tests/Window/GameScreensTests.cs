namespace Cannonade.Tests.Window;

using System.Globalization;
using Cannonade.Tests.Hosting;

/// <summary>
/// The game's screens in the real window, driven by scripted pointer lines and checked by pixels of
/// the screenshot: the menu, its first-start ads question, the settings panel and its reset
/// question, the level select with its stars and locks (saved progress, from a data folder), a
/// level's HUD, the complete panel with its stars, the end screen after the last level, the revive
/// offer and the pause overlay. Points are chosen inside fills, away from labels and rounded corners.
/// </summary>
public sealed class GameScreensTests(ITestOutputHelper output) : IDisposable
{
    private const int ColorTolerance = 8;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Enough drawn frames for anything the window animates on its own to settle.
    private const int DrawnFrames = 30;
    private static readonly string Levels = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");

    private static readonly string[] Win = ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""];

    private static readonly string[] ThreeMisses =
    [
        """{"frame": 10, "x": 60, "y": 500, "down": true}""", """{"frame": 12, "up": true}""",
        """{"frame": 330, "x": 60, "y": 500, "down": true}""", """{"frame": 332, "up": true}""",
        """{"frame": 650, "x": 60, "y": 500, "down": true}""", """{"frame": 652, "up": true}""",
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-screens-").FullName;

    public static TheoryData<string, string, int, string[], string[]> Screens => new()
    {
        { "menu", "menu.json", 10, [], ["20,20 #2b2f3a background", "515,300 #2f9e44 Play", "515,380 #749fe9 Levels, lit: the pointer rests on it, mid-screen", "515,540 #5a6275 Quit"] },
        { "first start", "menu.json", 30, [], ["640,496 #1d2433 the consent panel's bottom edge", "640,506 #292c34 Quit's top rim, whole below the panel and dimmed by its backdrop", "515,540 #3a3f4c Quit, dimmed", "940,400 #2f6fdf Non-personalised ads, wider than its label"] },
        { "settings", "menu.json", 20, Click(5, 640, 460), ["440,210 #2f6fdf Analytics", "555,550 #5a6275 Back", "500,470 #ca7b73 Reset progress, lit: the pointer rests on it after the click on Settings", "380,110 #1d2433 the panel, the title hidden", "380,600 #1d2433 the panel over Quit"] },
        { "reset question", "menu.json", 40, [.. Click(5, 640, 460), .. Click(15, 640, 470)], ["490,385 #b03a2e Reset", "790,385 #5a6275 Keep", "640,400 #1d2433 a gap between them", "640,496 #1d2433 the panel's bottom edge", "640,506 #292c34 Quit's top rim, whole below the panel and dimmed by its backdrop"] },
        { "level select", "select.json", 10, [], ["195,230 #2f6fdf level 1, open", "395,200 #4a5060 level 2, locked", "204,312 #4a5060 level 1's first star, not won", "560,622 #5a6275 Back, whole above the ad banner"] },
        { "level select after a two-star win", "select.json", 10, [], ["395,200 #2f6fdf level 2, open", "204,312 #f5c518 level 1's first star", "240,312 #f5c518 level 1's second star", "276,312 #4a5060 level 1's third star, not won", "595,200 #4a5060 level 3, locked"] },
        { "level HUD", "level01.json", 10, [], ["1185,40 #1d2433 pause button", "1010,40 #2b2b33 first shot left", "1090,40 #2b2b33 third shot left", "640,250 #9fd3f0 sky"] },
        { "complete panel", "level01.json", 200, Win, ["540,312 #f5c518 first star", "640,312 #f5c518 second star", "740,312 #f5c518 third star", "745,440 #2f9e44 Next"] },
        { "revive offer", "level01.json", 950, ThreeMisses, ["505,400 #2f9e44 Yes", "665,400 #5a6275 No"] },
        { "end screen", "ending.json", 10, [], ["20,20 #2b2f3a background", "640,282 #f5c518 the middle star", "560,470 #2f6fdf Levels", "560,550 #5a6275 Menu"] },
        { "pause overlay", "level01.json", 60, Click(20, 1210, 40), ["535,300 #2f9e44 Resume", "535,380 #5a6275 Restart", "1010,40 #2b2b33 shots still shown", "430,540 #2f6fdf Sound", "680,540 #2f6fdf Music"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_shows_its_parts(string name, string scene, int frames, string[] script, string[] expected)
    {
        Display.Require();

        var screenshot = Path.Combine(folder, "screen.png");
        var inputPath = Path.Combine(folder, "input.jsonl");
        File.WriteAllLines(inputPath, script);
        var dataFolder = Path.Combine(folder, "data");
        if (name == "first start")
        {
            Directory.CreateDirectory(dataFolder);
        }
        else
        {
            AnsweredAdsConsent.WriteTo(dataFolder);
        }

        if (name.Contains("two-star", StringComparison.Ordinal))
        {
            File.WriteAllText(Path.Combine(dataFolder, "saved-data.json"), """
                {"format": 1, "levels": {"1": {"bestStars": 2, "passed": true}},
                 "settings": {"analytics": true, "personalisedAds": false, "adsConsentAnswered": true, "sound": true, "music": true}}
                """);
        }

        var (exitCode, text) = HostProcess.Run(
            // The state is reached undrawn, as headless; the last frames are drawn for the picture.
            ["--scene", Path.Combine(Levels, scene), "--frames", $"{frames}", "--input", inputPath, "--screenshot", screenshot, "--draw-last", $"{DrawnFrames}", "--data-dir", dataFolder],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"{name}: the host exited with {exitCode}: {text}");

        var image = PngImage.Read(screenshot);
        foreach (var point in expected)
        {
            var parts = point.Split(' ', 3);
            var at = parts[0].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var want = Convert.FromHexString(parts[1][1..]);
            var (r, g, b, _) = image[at[0], at[1]];
            Assert.True(
                Math.Abs(r - want[0]) <= ColorTolerance && Math.Abs(g - want[1]) <= ColorTolerance && Math.Abs(b - want[2]) <= ColorTolerance,
                $"{name}: {parts[2]} at ({at[0]}, {at[1]}) is ({r}, {g}, {b}), expected {parts[1]}");
        }
    }

    [Fact]
    public void A_pendulum_weight_hangs_on_a_rod_drawn_from_its_pivot()
    {
        Display.Require();

        // Level 9's weight (#444444) hangs 3.5 units below its pivot block at pixel (870, 408) (the level's camera shows 48 pixels a unit); rows between them cross the rod wherever the swing is.
        var screenshot = Path.Combine(folder, "screen.png");
        // Scripted, so the run steps fixed frames and another window taking the focus does not pause it under a dimmed overlay.
        var input = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(input, """{"frame": 1, "x": 100, "y": 650}""");
        var (exitCode, text) = HostProcess.Run(
            ["--scene", Path.Combine(Levels, "level09.json"), "--frames", "60", "--input", input, "--screenshot", screenshot, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, "data"))],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");

        var image = PngImage.Read(screenshot);
        foreach (var y in new[] { 440, 490, 540 })
        {
            Assert.True(
                Enumerable.Range(790, 160).Any(x => image[x, y] is var (r, g, b, _) && Math.Abs(r - 0x44) <= ColorTolerance && Math.Abs(g - 0x44) <= ColorTolerance && Math.Abs(b - 0x44) <= ColorTolerance),
                $"no rod pixel on row {y} between the pivot and the weight");
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string[] Click(int frame, int x, int y) =>
    [
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "x": {{x}}, "y": {{y}}, "down": true}"""),
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame + 2}}, "up": true}"""),
    ];
}
