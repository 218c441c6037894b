namespace Cannonade.Tests.Window;

using System.Diagnostics;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Levels;

/// <summary>
/// The level editor in the real window (Xvfb), driven by the mouse and keys through xdotool as a
/// designer would: a crate dragged and saved changes one line of the file, and an undo saved puts
/// the file back as it was.
/// </summary>
[Collection(nameof(DesktopPointer))]
public sealed class EditWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-edit-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_dragged_crate_saves_as_one_changed_line_and_an_undo_saves_the_file_back()
    {
        Display.Require();
        Xdotool.Require();
        var levels = Path.Combine(folder, "levels");
        CopyFolder(LevelRun.LevelsFolder, levels);
        var level = Path.Combine(levels, "level02.json");
        var original = File.ReadAllLines(level);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // At the top left and the virtual screen's size, so a window pixel is a screen pixel.
        File.WriteAllText(Path.Combine(data, "saved-data.json"), """
            {"format": 1, "levels": {}, "settings": {"adsConsentAnswered": true}, "window": {"width": 1280, "height": 720, "x": 0, "y": 0}}
            """);
        var trace = Path.Combine(folder, "trace.jsonl");
        using var host = Process.Start(HostProcess.StartInfo(["--edit", level, "--frames", "100000", "--trace", trace, "--data-dir", data]))!;
        var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            WaitUntil(() => File.Exists(trace) && new FileInfo(trace).Length > 0, host, "the editor's first frames");

            // crate1 stands at world (4, 0.5): pixel (880, 570). Dragged two units right, to (1000, 570).
            Xdotool.Run("mousemove", "880", "570");
            Xdotool.Run("mousedown", "1");
            foreach (var x in (int[])[910, 940, 970, 1000])
            {
                Thread.Sleep(60);
                Xdotool.Run("mousemove", $"{x}", "570");
            }

            Thread.Sleep(100);
            Xdotool.Run("mouseup", "1");
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(original) is false, host, "the save");

            var saved = File.ReadAllLines(level);
            Assert.Equal(original.Length, saved.Length);
            var changed = Assert.Single(Enumerable.Range(0, saved.Length), i => saved[i] != original[i]);
            Assert.Equal(original[changed].Replace("\"position\": [4, 0.5, 1]", "\"position\": [6, 0.5, 1]", StringComparison.Ordinal), saved[changed]);

            Chord("z");
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(original), host, "the save after the undo");
        }
        finally
        {
            if (!host.HasExited)
            {
                host.Kill();
            }

            await host.WaitForExitAsync(TestContext.Current.CancellationToken);
            output.WriteLine(await hostOutput + await hostErrors);
        }
    }

    // Ctrl with a key, each held across a few frames: the window reads keys once a frame.
    private static void Chord(string key)
    {
        Xdotool.Run("keydown", "ctrl");
        Thread.Sleep(100);
        Xdotool.Run("keydown", key);
        Thread.Sleep(150);
        Xdotool.Run("keyup", key);
        Thread.Sleep(100);
        Xdotool.Run("keyup", "ctrl");
        Thread.Sleep(100);
    }

    private static void WaitUntil(Func<bool> done, Process host, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(host.HasExited, $"the editor ended before {what}");
            Assert.True(watch.Elapsed < Timeout, $"no {what} within {Timeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var sub in Directory.GetDirectories(from))
        {
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
        }
    }
}
