namespace Cannonade.Tests.Window;

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cannonade.Tests.Durability;
using Cannonade.Tests.Levels;

/// <summary>Prove in the real window: P on a small level, the panel's result, the kept scripts beside the level and the heat map on screen.</summary>
public sealed partial class EditWindowTests
{
    // A proof plays the level a thousand times in the background: minutes on a loaded machine, however many cores.
    private static readonly TimeSpan ProofPatience = TimeSpan.FromMinutes(10);

    [Fact]
    public void P_proves_the_level_keeps_its_winning_scripts_beside_it_and_draws_the_winning_aims()
    {
        Display.Require();
        Xdotool.Require();
        var levels = Path.Combine(folder, "levels");
        CopyFolder(LevelRun.LevelsFolder, levels);
        // Level 1 made small, so each play is short: its crates taken out and its target stood on the ground.
        var level = Path.Combine(levels, "level01.json");
        var lines = File.ReadAllLines(level).Where(line => !line.Contains("{\"id\": \"crate", StringComparison.Ordinal)).ToArray();
        File.WriteAllText(level, string.Join('\n', lines).Replace("\"id\": \"target\", \"position\": [3, 4.6, 1]", "\"id\": \"target\", \"position\": [3, 0.6, 1]", StringComparison.Ordinal));
        Assert.Contains("[3, 0.6, 1]", File.ReadAllText(level), StringComparison.Ordinal);
        var trace = Path.Combine(folder, "trace.jsonl");
        var screenshot = Path.Combine(folder, "proved.png");
        using var host = ChildHost.Start(["--edit", level, "--frames", "1000000", "--trace", trace, "--stats", FramesFile, "--screenshot", screenshot, "--data-dir", WindowData()]);
        string proved;
        try
        {
            Wait(() => File.Exists(trace) && new FileInfo(trace).Length > 0, host, Timeout, "the editor's first frames");
            Key("p");
            // The panel's lines go to the log as the proof is taken in; nothing else there says "proved".
            proved = Wait(() => Lines(trace).FirstOrDefault(line => line.Contains(" proved: ", StringComparison.Ordinal)), host, ProofPatience, "the proof's result");
            // Frames drawn with the result, then a stop ends the run as a close would, leaving the last one as the screenshot.
            Run("mousemove", "640", "700");
            host.Signal("TERM");
            Assert.Equal(143, host.WaitForExit(Timeout));
        }
        finally
        {
            output.WriteLine(host.Output);
        }

        var result = Regex.Match(proved, @"level01\.json proved: (?<share>[0-9.]+) % of first shots win; won in 1 shot; (?<plays>[0-9]+) plays in [0-9.]+ s: [0-9.]+ plays/s; kept in (?<kept>[^:]+): level01\.jsonl, level01-3star\.jsonl");
        Assert.True(result.Success, proved);
        var share = double.Parse(result.Groups["share"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(share, 0.1, 100);
        Assert.Equal(Path.Combine(levels, "proofs"), Path.GetFullPath(result.Groups["kept"].Value, AppContext.BaseDirectory));

        // The kept first-shot win wins the level as saved, headless.
        var threeStar = File.ReadAllLines(Path.Combine(levels, "proofs", "level01-3star.jsonl"));
        Assert.True(File.Exists(Path.Combine(levels, "proofs", "level01.jsonl")));
        var lastFrame = threeStar.Max(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(1, LevelRun.Run(level, lastFrame + 600, threeStar).Single("level_complete").Parameters.GetProperty("level").GetInt32());

        // The heat map: cells of the winning aims' green over the sky, between the palette and the Prove panel and above the
        // ground (which is green of its own). Nothing else drawn there is green: sky, clouds, the reach's blue, the target's red.
        var image = PngImage.Read(screenshot);
        var green = 0;
        for (var y = 180; y < 590; y++)
        {
            for (var x = 170; x < 1270; x++)
            {
                var (r, g, b, _) = image[x, y];
                green += g > r + 40 && g > b + 20 ? 1 : 0;
            }
        }

        Assert.True(green >= 40 * 40, $"{green} green pixels above the ground, fewer than one 40 px cell of the heat map");
    }

    private static T Wait<T>(Func<T?> found, ChildHost host, TimeSpan patience, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (found() is { } value && (value is not bool done || done))
            {
                return value;
            }

            Assert.True(watch.Elapsed < patience, $"no {what} within {patience.TotalSeconds} s: {host.Output}");
            Thread.Sleep(100);
        }
    }
}
