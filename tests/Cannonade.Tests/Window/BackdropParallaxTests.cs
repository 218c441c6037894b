namespace Cannonade.Tests.Window;

using Cannonade.Tests.Hosting;

/// <summary>
/// The quarry's backdrop, named by its levels' scene data, is drawn in layers that move with the
/// aim: a screenshot while the player holds an aim far to the right shows the scenery shifted
/// against one with the pointer at rest. The sampled part of the sky is clear of the level, the
/// cannon and its preview.
/// </summary>
public sealed class BackdropParallaxTests(ITestOutputHelper output) : IDisposable
{
    private const int Left = 400;
    private const int Right = 700;
    private const int Top = 300;
    private const int Bottom = 540;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "quarry01.json");
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-parallax-").FullName;

    [Fact]
    public void The_backdrop_layers_move_with_the_aim()
    {
        Display.Require();

        var resting = Screenshot("resting", """{"frame": 5, "x": 640, "y": 400}""");
        var aiming = Screenshot("aiming", """{"frame": 5, "x": 1180, "y": 640, "down": true}""");

        var moved = 0;
        for (var y = Top; y < Bottom; y++)
        {
            for (var x = Left; x < Right; x++)
            {
                moved += resting[x, y] == aiming[x, y] ? 0 : 1;
            }
        }

        var share = moved / (double)((Right - Left) * (Bottom - Top));
        Assert.True(share >= 0.05, $"only {share:P1} of the sky moved with the aim");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngImage Screenshot(string name, string input)
    {
        var script = Path.Combine(folder, name + ".jsonl");
        File.WriteAllText(script, input + "\n");
        var screenshot = Path.Combine(folder, name + ".png");
        var (exitCode, text) = HostProcess.Run(
            ["--scene", Level, "--frames", "40", "--input", script, "--screenshot", screenshot, "--data-dir", AnsweredAdsConsent.WriteTo(Path.Combine(folder, name + "-data"))],
            Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
        return PngImage.Read(screenshot);
    }
}
