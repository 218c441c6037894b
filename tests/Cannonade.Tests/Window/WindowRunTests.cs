/*
 * Compares pixels of the host's screenshot with positions and colours worked out in the test. For
 * the cannon, the test starts its own session on the same scene and size, takes the camera and
 * renderers from it, and combines them with the positions and rotation in the last line of the
 * host's trace. The banner tests need no trace and look at fixed distances from the bottom edge.
 * Either way the host must exit with 0 before its files are read, and those files go to one
 * temporary folder that Dispose deletes.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Tests.Hosting;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Input;
using Cannonade.Engine.Rendering;
using Cannonade.Session;

/// <summary>
/// Runs the real host in a window for a few frames with a scripted press and drag, saves a
/// screenshot and its trace, and checks the picture against the scene: the cannon's base where the
/// camera puts it, the barrel turned towards the pointer, every visible trajectory point drawn where
/// the cannon put it, each fainter than the one before.
/// Needs a display: CI runs the tests under Xvfb; elsewhere, without one, the tests report as skipped.
/// </summary>
public sealed class WindowRunTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// LastTraceLine expects exactly this many lines in the trace, one for each frame.
    /// </summary>
    private const int Frames = 10;
    private const int BannerFrames = 60;
    /// <summary>
    /// The largest difference allowed in each of red, green and blue, on the scale of 0 to 255.
    /// </summary>
    private const int ColorTolerance = 6;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// This point must lie up and to the right of the cannon, because AssertCannon accepts only
    /// angles between 5 and 85 degrees.
    /// </summary>
    private static readonly Vector3 AimAtWorld = new(7.5f, 7.5f, 0f);

    /// <summary>
    /// The same folder is the host's data directory, so the consent answer has to be in it before
    /// any run starts.
    /// </summary>
    private readonly string folder = AnsweredAdsConsent.WriteTo(Directory.CreateTempSubdirectory("cannonade-window-").FullName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 640)]
    public void A_few_frames_show_the_cannon_aimed_and_the_trajectory_preview(int width, int height)
    {
        RequireDisplay();

        var size = new Vector2(width, height);
        var scenePath = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");
        // This session never draws: it only supplies the camera, sizes and colours for the
        // expected picture. It must have the same size as the host's window, or WorldToScreen
        // would give other pixels.
        using var session = GameSession.Start(scenePath, size, logToConsole: false);
        var camera = session.Scene.MainCamera;
        var cannonRenderer = session.Scene.Find("cannon")!.GetComponent<Renderer>()!;
        var aim = camera.WorldToScreen(AimAtWorld);
        // The cannon makes its trajectory points in its start hook: one frame shows their colour.
        session.Loop.RunFrame(new PointerSample(size * 0.5f, false, false));
        // One dot's renderer gives the base colour and size for all of them;
        // AssertTrajectoryPoints works out the fade and shrinking itself.
        var pointRenderer = session.Scene.Objects.First(item => item.TemplateId == "trajectoryPoint").GetComponent<Renderer>()!;

        var screenshot = Path.Combine(folder, "shot.png");
        var tracePath = Path.Combine(folder, "trace.jsonl");
        var inputPath = Path.Combine(folder, "input.jsonl");
        // Frame 2 presses halfway between the window's top-left corner and the aim point, and
        // frame 4 moves to the aim point. No line releases the button, so the preview is still
        // expected in the last frame.
        File.WriteAllLines(inputPath,
        [
            Line(2, aim * 0.5f, "\"down\": true"),
            Line(4, aim, null),
        ]);

        var (exitCode, text) = HostProcess.Run(
            ["--scene", scenePath, "--frames", $"{Frames}", "--size", $"{width}x{height}", "--input", inputPath, "--trace", tracePath, "--screenshot", screenshot, "--data-dir", folder],
            Timeout);
        // Written before the assertion, so that the host's own text is in the test output when the
        // run failed.
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");

        var image = PngImage.Read(screenshot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var lastFrame = LastTraceLine(tracePath);

        AssertColor(image, new Vector2(2, 2), camera.Background, "the sky in the top-left corner");
        AssertCannon(image, camera, cannonRenderer, lastFrame);
        AssertTrajectoryPoints(image, camera, pointRenderer, lastFrame);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 640)]
    public void A_scene_with_the_ad_bridge_shows_the_test_banner_at_the_bottom_centre(int width, int height)
    {
        RequireDisplay();

        // A plain sky (no hills or clouds), so the background just above the banner is the camera's own.
        var scenePath = Path.Combine(folder, "ads.json");
        File.WriteAllText(scenePath, """
            {
              "format": 1,
              "camera": { "position": [0, 0, -10], "orthographicSize": 6, "background": "#204060" },
              "objects": [ { "id": "ads", "components": [ { "type": "AdsForGraphs" }, { "type": "Feedback", "fields": { "sky": false } } ] } ]
            }
            """);

        var image = RunForBanner(scenePath, width, height);

        AssertBannerShown(image, width, height);
        // The banner's top is 50 pixels above the bottom edge, so this point lies 30 pixels clear
        // of it. The expected colour is the scene's #204060.
        AssertColor(image, new Vector2(width * 0.5f, height - 80), new RgbaColor(0x20, 0x40, 0x60, 255), "the sky just above the banner");
    }

    [Fact]
    public void The_default_scene_shows_the_test_banner()
    {
        RequireDisplay();

        var scenePath = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");
        AssertBannerShown(RunForBanner(scenePath, 1280, 720), 1280, 720);
    }

    /// <summary>Runs <paramref name="scenePath"/> past the banner's load latency (0.5 s game time) and returns the last frame's picture.</summary>
    private PngImage RunForBanner(string scenePath, int width, int height)
    {
        var screenshot = Path.Combine(folder, "banner.png");
        var inputPath = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(inputPath, string.Empty);
        var (exitCode, text) = HostProcess.Run(
            ["--scene", scenePath, "--frames", $"{BannerFrames}", "--size", $"{width}x{height}", "--input", inputPath, "--screenshot", screenshot, "--data-dir", folder],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        var image = PngImage.Read(screenshot);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>The banner's white inside, away from its labels, on the bottom edge's centre; its border just inside its edge.</summary>
    private static void AssertBannerShown(PngImage image, int width, int height)
    {
        var white = new RgbaColor(255, 255, 255, 255);
        // At a height of 720 the top is row 670, and the fill is read in rows 675 and 715, at the
        // centre column and 30 pixels to either side.
        var top = height - 50;
        foreach (var dx in new[] { -30f, 0f, 30f })
        {
            AssertColor(image, new Vector2((width * 0.5f) + dx, top + 5), white, "the banner's white fill near its top");
            AssertColor(image, new Vector2((width * 0.5f) + dx, height - 5), white, "the banner's white fill near its bottom");
        }

        // Only darkness is required of the border, not an exact colour: each channel must be below
        // 200, which the white fill would not be.
        var (r, g, b, _) = Pixel(image, new Vector2(width * 0.5f, top));
        Assert.True(r < 200 && g < 200 && b < 200, $"the banner's top border at ({width * 0.5f}, {top}) is ({r}, {g}, {b}), expected a dark line");
    }

    /// <summary>
    /// Checks the base by counting matching pixels in a disc, then the barrel by one pixel on its
    /// line and one on the mirrored line.
    /// </summary>
    private static void AssertCannon(PngImage image, OrthographicCamera camera, Renderer renderer, JsonElement lastFrame)
    {
        var cannon = ObjectsOf(lastFrame).Single(item => item.GetProperty("id").GetString() == "cannon");
        var centre = camera.WorldToScreen(Vector(cannon.GetProperty("position")));
        var pixelsPerUnit = 1f / camera.UnitsPerPixel;
        // The renderer's height is the base's diameter in world units, so half of it, scaled by
        // the camera, is the radius in pixels.
        var baseRadius = renderer.Size.Y * 0.5f * pixelsPerUnit;

        var inside = 0;
        var matching = 0;
        var reach = (int)MathF.Ceiling(baseRadius);
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                // 0.64 is 0.8 squared, so only the inner 80 % of the radius counts and the blended
                // rim is left out. With a radius of 20, pixels up to 16 from the centre are
                // tested.
                if ((dx * dx) + (dy * dy) > baseRadius * baseRadius * 0.64f)
                {
                    continue;
                }

                inside++;
                if (Matches(image, centre + new Vector2(dx, dy), renderer.Color))
                {
                    matching++;
                }
            }
        }

        Assert.True(matching >= inside * 0.8f, $"only {matching} of {inside} pixels of the cannon's base around {centre} have its colour");

        // The barrel points along the z rotation, which turns counter-clockwise with y up.
        var degrees = cannon.GetProperty("rotation")[2].GetSingle();
        // The range also keeps the mirrored point below apart from the barrel: at 0 degrees the
        // two would be the same pixel.
        Assert.True(degrees is > 5f and < 85f, $"the script aims up and to the right, but the cannon turned {degrees} degrees");
        // The point lies 40 % of the way from the base's rim to the barrel's end, so the base
        // cannot supply the colour. A radius of 20 and a length of 70 give 20 + 50 * 0.4 = 40
        // pixels from the centre.
        var alongBarrel = baseRadius + ((renderer.Size.X * pixelsPerUnit) - baseRadius) * 0.4f;
        var barrel = centre + (ScreenDirection(degrees) * alongBarrel);
        // Negating the angle gives the point where the barrel would be if the y axis were flipped.
        var mirrored = centre + (ScreenDirection(-degrees) * alongBarrel);
        AssertColor(image, barrel, renderer.Color, $"the barrel at {degrees} degrees");
        Assert.False(Matches(image, mirrored, renderer.Color), $"the barrel is drawn mirrored: cannon colour at {mirrored}");
    }

    /// <summary>
    /// Expects each shown dot to be its colour blended over the background, with opacity and size
    /// falling along the path. The trace's order is taken as the order along the path.
    /// </summary>
    private static void AssertTrajectoryPoints(PngImage image, OrthographicCamera camera, Renderer dot, JsonElement lastFrame)
    {
        var color = dot.Color;
        var shownDots = ObjectsOf(lastFrame)
            .Where(item => item.GetProperty("template").GetString() == "trajectoryPoint" && item.GetProperty("renderer").ValueKind == JsonValueKind.True)
            .ToList();
        var onScreen = 0;
        for (var place = 0; place < shownDots.Count; place++)
        {
            var item = shownDots[place];
            var point = camera.WorldToScreen(Vector(item.GetProperty("position")));
            // A dot outside the picture has no pixel to read. It still keeps its place in the
            // count, so the fade of the dots after it stays right.
            if (point.X < 0 || point.Y < 0 || point.X >= image.Width || point.Y >= image.Height)
            {
                continue;
            }

            // The fade along the path: the first dot at its own opacity, the last at 35 % of it.
            var along = place / (float)(shownDots.Count - 1);
            // The cast drops the fraction, giving a whole alpha step: an opacity of 255 becomes
            // 172 halfway along (172.125) and 89 at the end (89.25).
            var alpha = (byte)(color.A * (1f - (0.65f * along))) / 255f;
            // The radius shrinks to 45 % at the last dot, which keeps the points read beside it
            // close to its edge.
            var radius = dot.Size.X * 0.5f / camera.UnitsPerPixel * (1f - (0.55f * along));
            // What lies under the dot is read just outside it; one of four sides is clear of the barrel and the next dot.
            var clear = radius + 3f;
            Vector2[] besides = [new(clear, 0f), new(-clear, 0f), new(0f, clear), new(0f, -clear)];
            var (r, g, b, _) = Pixel(image, point);
            // Each side gives one candidate blend, and the one nearest the drawn pixel is kept. A
            // channel of 255 at half opacity over 100 would be expected at 177.5.
            var expected = besides
                .Select(offset => Pixel(image, point + offset))
                .Select(under => new Vector3(color.R, color.G, color.B) * alpha + new Vector3(under.R, under.G, under.B) * (1f - alpha))
                .MinBy(blend => Vector3.Distance(blend, new Vector3(r, g, b)));
            Assert.True(
                Math.Abs(r - expected.X) <= ColorTolerance && Math.Abs(g - expected.Y) <= ColorTolerance && Math.Abs(b - expected.Z) <= ColorTolerance,
                $"{item.GetProperty("id").GetString()} (dot {place} of {shownDots.Count}) at {point} is ({r}, {g}, {b}), expected its faded colour over what lies beside it, {expected}");
            onScreen++;
        }

        // Without a minimum, the loop would pass with no dots at all.
        Assert.True(onScreen >= 10, $"only {onScreen} trajectory points are on screen");
    }

    private static void RequireDisplay() => Display.Require();

    /// <summary>
    /// The invariant culture keeps a decimal point in the coordinates, as JSON requires. Line(2,
    /// (320, 180), "\"down\": true") gives {"frame": 2, "x": 320, "y": 180, "down": true}.
    /// </summary>
    private static string Line(int frame, Vector2 at, string? extra) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"x\": {at.X}, \"y\": {at.Y}{(extra is null ? "" : ", " + extra)}}}");

    private static JsonElement LastTraceLine(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal(Frames, lines.Length);
        // Clone gives an element that does not depend on the parsed document's lifetime.
        return JsonDocument.Parse(lines[^1]).RootElement.Clone();
    }

    private static IEnumerable<JsonElement> ObjectsOf(JsonElement frame) => frame.GetProperty("objects").EnumerateArray();

    private static Vector3 Vector(JsonElement array) => new(array[0].GetSingle(), array[1].GetSingle(), array[2].GetSingle());

    /// <summary>
    /// The sine is negated because screen y grows downwards: 30 degrees gives about (0.87, -0.5),
    /// right and up.
    /// </summary>
    private static Vector2 ScreenDirection(float worldDegrees)
    {
        var radians = worldDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), -MathF.Sin(radians));
    }

    /// <summary>
    /// Flooring picks the pixel that contains the point, so (10.9, 4.2) reads pixel (10, 4).
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(PngImage image, Vector2 at) =>
        image[(int)MathF.Floor(at.X), (int)MathF.Floor(at.Y)];

    private static bool Matches(PngImage image, Vector2 at, RgbaColor color)
    {
        var (r, g, b, _) = Pixel(image, at);
        return Math.Abs(r - color.R) <= ColorTolerance && Math.Abs(g - color.G) <= ColorTolerance && Math.Abs(b - color.B) <= ColorTolerance;
    }

    private static void AssertColor(PngImage image, Vector2 at, RgbaColor color, string what)
    {
        var (r, g, b, _) = Pixel(image, at);
        Assert.True(Matches(image, at, color), $"{what}: pixel at {at} is ({r}, {g}, {b}), expected ({color.R}, {color.G}, {color.B})");
    }
}
