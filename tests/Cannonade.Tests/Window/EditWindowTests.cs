namespace Cannonade.Tests.Window;

using System.Diagnostics;
using Cannonade.Tests.Hosting;
using Cannonade.Tests.Levels;

/// <summary>
/// The level editor in the real window (Xvfb), driven by the mouse and keys through xdotool as a
/// designer would: a crate dragged and saved changes one line of the file, an undo saved puts the
/// file back as it was, and the same drag made zoomed in and panned saves the same line.
/// </summary>
[Collection(nameof(DesktopPointer))]
public sealed partial class EditWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-edit-window-").FullName;

    // The window's frame times, one line a frame: each step waits for frames to pass, so a loaded machine cannot fold a press and a move into one frame.
    private string FramesFile => Path.Combine(folder, "frames.jsonl");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_dragged_crate_saves_as_one_changed_line_an_undo_saves_the_file_back_and_the_drag_is_the_same_zoomed_and_panned()
    {
        Display.Require();
        Xdotool.Require();
        var levels = Path.Combine(folder, "levels");
        CopyFolder(LevelRun.LevelsFolder, levels);
        var level = Path.Combine(levels, "level02.json");
        var original = File.ReadAllLines(level);
        var data = WindowData();
        var trace = Path.Combine(folder, "trace.jsonl");
        using var host = Process.Start(HostProcess.StartInfo(["--edit", level, "--frames", "100000", "--trace", trace, "--stats", FramesFile, "--data-dir", data]))!;
        var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            WaitUntil(() => File.Exists(trace) && new FileInfo(trace).Length > 0, host, "the editor's first frames");

            // crate1 stands at world (4, 0.5): pixel (880, 570). Dragged three units right, to (1060, 570), clear of other edges.
            Drag((880, 570), (1060, 570));
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(original) is false, host, "the save");

            var saved = File.ReadAllLines(level);
            Assert.Equal(original.Length, saved.Length);
            var changed = Assert.Single(Enumerable.Range(0, saved.Length), i => saved[i] != original[i]);
            Assert.Equal(original[changed].Replace("\"position\": [4, 0.5, 1]", "\"position\": [7, 0.5, 1]", StringComparison.Ordinal), saved[changed]);

            Chord("z");
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(original), host, "the save after the undo");

            // Zoomed two notches about the crate (it stays under the pointer, now 86.4 pixels a unit) and panned by a
            // middle drag of (-200, -100): the crate is at pixel (680, 470), and 259 pixels right is the same three units.
            Run("mousemove", "880", "570");
            Run("click", "4");
            Run("click", "4");
            Run("mousedown", "2");
            Run("mousemove", "780", "520");
            Run("mousemove", "680", "470");
            Run("mouseup", "2");
            Drag((680, 470), (939, 470));
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(saved), host, "the save of the move made zoomed and panned");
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

    [Fact]
    public async Task A_level_built_with_the_mouse_saves_reloads_and_is_won_with_the_script_the_solver_keeps()
    {
        Display.Require();
        Xdotool.Require();
        var levels = Path.Combine(folder, "levels");
        CopyFolder(LevelRun.LevelsFolder, levels);
        // Level 2 with its crates and target taken out: ground, plinth and cannon, and the shared HUD.
        var level = Path.Combine(levels, "level02.json");
        File.WriteAllLines(level, File.ReadAllLines(level).Where(line => !line.Contains("{\"id\": \"crate", StringComparison.Ordinal) && !line.Contains("{\"id\": \"target", StringComparison.Ordinal)));
        var emptied = File.ReadAllText(level).Replace(",\n  ]", "\n  ]", StringComparison.Ordinal);
        File.WriteAllText(level, emptied);
        var emptyLength = File.ReadAllLines(level).Length;
        var data = WindowData();
        var trace = Path.Combine(folder, "trace.jsonl");
        using (var host = Process.Start(HostProcess.StartInfo(["--edit", level, "--frames", "100000", "--trace", trace, "--stats", FramesFile, "--data-dir", data]))!)
        {
            var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            try
            {
                WaitUntil(() => File.Exists(trace) && new FileInfo(trace).Length > 0, host, "the editor's first frames");

                // A wood block dragged from the palette's first button and dropped on the ground at world (3, 0.5).
                Drag((80, 124), (820, 570));
                SaveAndWait(host, level, "\"wood1\", \"position\": [3, 0.5, 1]", "the placed block");
                // A click on the palette's Target places one in the middle of the view, (0, 4); it is dragged onto the block,
                // where its lower edge meets the block's top and its centre line the block's.
                Click(80, 259);
                SaveAndWait(host, level, "\"target1\", \"position\": [0, 4, 1]", "the placed target");
                Drag((640, 360), (822, 500));
                SaveAndWait(host, level, "\"target1\", \"position\": [3, 1.6, 1]", "the moved target");
                Chord("z");
                SaveAndWait(host, level, "\"target1\", \"position\": [0, 4, 1]", "the undone move");
                Chord("y");
                SaveAndWait(host, level, "\"target1\", \"position\": [3, 1.6, 1]", "the redone move");
            }
            finally
            {
                await Stop(host, hostOutput, hostErrors);
            }
        }

        var saved = File.ReadAllLines(level);
        Assert.Equal(emptyLength + 2, saved.Length);
        Assert.Contains(saved, line => line.StartsWith("    {\"id\": \"wood1\", \"position\": [3, 0.5, 1], ", StringComparison.Ordinal));

        // Reloaded: the editor opens the saved file and runs it.
        var (reloaded, reloadOutput) = HostProcess.Run(["--edit", level, "--frames", "30", "--data-dir", data], Timeout);
        Assert.True(reloaded == 0, reloadOutput);

        // Proved: the solver (the code of --solve, on one round of its coarse grid) finds a first-shot win on the saved
        // level; its script is kept beside the level, and that script wins the level headless.
        var win = new Cannonade.Solving.LevelSolver(level, Environment.ProcessorCount).FindWin(step: 40, shots: 1);
        Assert.NotNull(win);
        var kept = Path.Combine(levels, "level02.jsonl");
        File.WriteAllLines(kept, win.Script);
        var script = File.ReadAllLines(kept);
        var lastFrame = script.Max(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        var won = LevelRun.Run(level, lastFrame + 700, script);
        Assert.Equal(2, won.Single("level_complete").Parameters.GetProperty("level").GetInt32());
    }

    [Fact]
    public async Task E_under_watch_opens_the_editor_and_a_play_test_returns_to_the_same_history()
    {
        Display.Require();
        Xdotool.Require();
        var levels = Path.Combine(folder, "levels");
        CopyFolder(LevelRun.LevelsFolder, levels);
        var level = Path.Combine(levels, "level02.json");
        var original = File.ReadAllLines(level);
        var data = WindowData();
        var trace = Path.Combine(folder, "trace.jsonl");
        using var host = Process.Start(HostProcess.StartInfo(["--scene", level, "--watch", "--frames", "100000", "--trace", trace, "--stats", FramesFile, "--data-dir", data]))!;
        var hostOutput = host.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var hostErrors = host.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            WaitUntil(() => File.Exists(trace) && new FileInfo(trace).Length > 0, host, "the level's first frames");
            Key("e");
            // crate1 at (4, 0.5) dragged three units right, saved.
            Drag((880, 570), (1060, 570));
            Chord("s");
            WaitUntil(() => File.ReadAllText(level).Contains("\"crate1\", \"position\": [7, 0.5, 1]", StringComparison.Ordinal), host, "the save of the move");

            // Played and back, each a fresh start of the level as edited: the move is still the one to undo.
            // The watch reloads the saved level first; then each Tab starts it again.
            WaitUntil(() => Lines(trace).Any(line => line.Contains("\"type\":\"reload\"", StringComparison.Ordinal) || line.Contains("\"type\": \"reload\"", StringComparison.Ordinal)), host, "the reload of the saved level");
            var starts = LevelStarts(trace);
            Key("Tab");
            WaitUntil(() => LevelStarts(trace) > starts, host, "the play-test's start");
            Key("Tab");
            WaitUntil(() => LevelStarts(trace) > starts + 1, host, "the return to the editor");
            Chord("z");
            Chord("s");
            WaitUntil(() => File.ReadAllLines(level).SequenceEqual(original), host, "the save after the undo");
        }
        finally
        {
            await Stop(host, hostOutput, hostErrors);
        }
    }

    private static int LevelStarts(string trace) => Lines(trace).Count(line => line.Contains("\"level_start\"", StringComparison.Ordinal));

    private static string[] Lines(string file)
    {
        using var reading = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(reading).ReadToEnd().Split('\n');
    }

    private void Key(string key)
    {
        Run("keydown", key);
        Run("keyup", key);
    }

    private void SaveAndWait(Process host, string level, string expected, string what)
    {
        Chord("s");
        WaitUntil(() => File.ReadAllText(level).Contains(expected, StringComparison.Ordinal), host, $"the save of {what}");
    }

    private string WindowData()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // At the top left and the virtual screen's size, so a window pixel is a screen pixel.
        File.WriteAllText(Path.Combine(data, "saved-data.json"), """
            {"format": 1, "levels": {}, "settings": {"adsConsentAnswered": true}, "window": {"width": 1280, "height": 720, "x": 0, "y": 0}}
            """);
        return data;
    }

    private async Task Stop(Process host, Task<string> hostOutput, Task<string> hostErrors)
    {
        if (!host.HasExited)
        {
            host.Kill();
        }

        await host.WaitForExitAsync(TestContext.Current.CancellationToken);
        output.WriteLine(await hostOutput + await hostErrors);
    }

    // A press, a few moves each in frames of its own, and a release, as a hand drags.
    private void Drag((int X, int Y) from, (int X, int Y) to)
    {
        Run("mousemove", $"{from.X}", $"{from.Y}");
        Run("mousedown", "1");
        for (var step = 1; step <= 4; step++)
        {
            Run("mousemove", $"{from.X + ((to.X - from.X) * step / 4)}", $"{from.Y + ((to.Y - from.Y) * step / 4)}");
        }

        Run("mouseup", "1");
    }

    private void Click(int x, int y)
    {
        Run("mousemove", $"{x}", $"{y}");
        Run("mousedown", "1");
        Run("mouseup", "1");
    }

    // One xdotool step, then two of the window's frames, so the next step is seen in a later frame.
    private void Run(params string[] arguments)
    {
        var before = Frames();
        Xdotool.Run(arguments);
        var watch = Stopwatch.StartNew();
        while (Frames() < before + 2)
        {
            Assert.True(watch.Elapsed < Timeout, $"the window drew no frame within {Timeout.TotalSeconds} s of xdotool {string.Join(' ', arguments)}");
            Thread.Sleep(10);
        }
    }

    private int Frames()
    {
        if (!File.Exists(FramesFile))
        {
            return 0;
        }

        return Lines(FramesFile).Count(line => line.StartsWith("{\"type\":\"frame\"", StringComparison.Ordinal));
    }

    // Ctrl with a key, each held across frames: the window reads keys once a frame.
    private void Chord(string key)
    {
        Run("keydown", "ctrl");
        Run("keydown", key);
        Run("keyup", key);
        Run("keyup", "ctrl");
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
