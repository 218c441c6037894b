/*
 * Runs a watched session through FrameDriver while EditingHost advances the clock and edits the
 * scene's files at chosen frames. Polling uses that same clock, so reloads fall at repeatable
 * frames without waiting. Run writes the trace to memory and parses each line into a Frame, from
 * which the tests read reloads, events, logs and live objects. What the trace does not hold, such
 * as the current problem, the watched files and the identity of a persistent object, is read from
 * the session itself.
 */
namespace Cannonade.Tests.Watching;

using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Engine.Input;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// Hot reload, headless: the frame driver runs a watched session on a clock the test steps by 1/60 s
/// a frame, and the test edits the scene's files between frames. The trace shows each reload, the
/// changed graph's new behaviour, a broken edit's error (logged once) while the last good scene
/// keeps running, and the fix.
/// </summary>
public sealed class SceneReloadTests : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    // Two polls of 0.2 s see a change settle: 24 frames, plus one poll interval of slack.
    private const int ReloadWithin = 40;

    private readonly WatchedLevel level = new();
    private readonly StepClock clock = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void The_scene_and_each_graph_it_names_are_watched_once()
    {
        using var session = Watched();

        // Two objects name the greeting graph, yet it appears once, after the scene file.
        Assert.Equal([level.ScenePath, level.GraphPath], session.Reload!.WatchedFiles);
    }

    [Fact]
    public void A_saved_graph_reloads_the_scene_a_broken_one_keeps_the_last_good_scene_and_the_fix_reloads_again()
    {
        using var session = Watched();
        // Held from before the first reload, to show at the end that the persistent object is the
        // same instance and not a rebuilt copy.
        var keeper = session.Scene.Find("keeper");
        // Edits lie 50 frames apart and a reload is due within 40, so each one lands before the
        // next edit: the change made at 10 is loaded by 50, ahead of the edit at 60.
        var edits = new Dictionary<long, Action>
        {
            [10] = () => WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.GraphRaising("Goodbye")),
            [60] = () => WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.BrokenGraph),
            // The same mistake saved again: tried again, not logged again.
            [110] = () => File.SetLastWriteTimeUtc(level.GraphPath, DateTime.UtcNow.AddMinutes(1)),
            [160] = () => WatchedLevel.SaveByRename(level.GraphPath, WatchedLevel.GraphRaising("Fixed")),
        };
        string? problemWhileBroken = null;
        var problems = new Dictionary<long, string?>();
        // Frame 100 is the latest the broken edit of frame 60 may take to be tried, and comes
        // before the next edit at 110. Until then the variable stays null; from then on it keeps
        // the value of that frame. The word none takes the place of a missing problem, so that it
        // cannot equal the error below.
        var frames = Run(session, edits, 220, frame =>
        {
            problems[frame] = session.Reload!.Problem;
            return problemWhileBroken ??= frame == 100 ? session.Reload!.Problem ?? "none" : null;
        });

        var reloads = frames.Where(f => f.Reload is not null).ToList();
        // Four edits give four reload events, failed attempts included: each attempt is traced,
        // whether or not the scene was swapped.
        Assert.Equal(4, reloads.Count);
        Assert.All(reloads, f => Assert.Equal([level.GraphPath], f.Reload!.Value.Files));
        Assert.All(reloads, f => Assert.Equal(level.ScenePath, f.Reload!.Value.Scene));

        var (goodbye, broken, brokenAgain, fixedAgain) = (reloads[0], reloads[1], reloads[2], reloads[3]);
        // The range starts a frame after the edit, as one look must find the change and a later
        // one must find the file still.
        Assert.InRange(goodbye.Number, 11, 10 + ReloadWithin);
        Assert.Null(goodbye.Reload!.Value.Error);
        // The first two events come from the scene as it was started, one from each object that
        // runs the graph.
        Assert.Equal(["Hello", "Hello"], frames.SelectMany(f => f.Events).Take(2));
        // Both objects naming the graph run the new version, in the frame the reload swapped it in.
        Assert.Equal(["Goodbye", "Goodbye"], goodbye.Events);
        // The persistent keeper names no changed file, so the line says nothing of kept objects.
        Assert.Contains(goodbye.Logs, line => line.StartsWith("Reloaded ", StringComparison.Ordinal) && line.EndsWith(" after a change to greeting.graph.json", StringComparison.Ordinal));
        Assert.Contains(goodbye.Logs, line => line.StartsWith("Reloaded ", StringComparison.Ordinal) && line.Contains("after a change to greeting.graph.json", StringComparison.Ordinal));

        Assert.InRange(broken.Number, 61, 60 + ReloadWithin);
        var error = broken.Reload!.Value.Error;
        Assert.NotNull(error);
        Assert.Contains("greeting.graph.json: $.units[0].type: ", error, StringComparison.Ordinal);
        Assert.Contains("OnStartt", error, StringComparison.Ordinal);
        Assert.Equal(error, problemWhileBroken);
        Assert.Equal(error, brokenAgain.Reload!.Value.Error);
        // Two reload events carry this error, but only one frame logs it: a repeat of the same
        // problem is traced without being logged again.
        Assert.Single(frames, f => f.Errors.Any(line => line.Contains(error, StringComparison.Ordinal)));

        // The last good scene kept running between the broken edit and the fix: frames came, its objects stayed.
        Assert.All(frames.Where(f => f.Number > broken.Number && f.Number < fixedAgain.Number), f => Assert.Equal(["keeper", "rules", "echo"], f.Objects));

        Assert.InRange(fixedAgain.Number, 161, 160 + ReloadWithin);
        Assert.Null(fixedAgain.Reload!.Value.Error);
        // The problem shows until the frame the fix loads in, and not in that frame.
        Assert.Equal(error, problems[fixedAgain.Number - 1]);
        Assert.Null(problems[fixedAgain.Number]);
        Assert.Equal(["Fixed", "Fixed"], fixedAgain.Events);
        Assert.Null(session.Reload!.Problem);
        Assert.Same(keeper, session.Scene.Find("keeper"));
        // One trace line for each frame asked for: the failed reloads neither stopped the run nor
        // cost it a frame.
        Assert.Equal(220, frames.Count);
    }

    [Theory]
    [InlineData("scene", "a new object in the scene file")]
    [InlineData("new graph", "a graph the scene file names from now on")]
    public void A_change_to_the_scene_file_reloads_it_and_its_new_graphs_are_watched(string edit, string what)
    {
        using var session = Watched();
        // In both cases the file is written before the run, while nothing watched names it, so its
        // appearance alone must not cause a reload; the single reload expected below would catch
        // one.
        var added = Path.Combine(level.Folder, "rules", "added.graph.json");
        File.WriteAllText(added, WatchedLevel.GraphRaising("Added"));
        var graph = edit == "new graph" ? "rules/added.graph.json" : "rules/greeting.graph.json";
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as text.
        var edits = new Dictionary<long, Action>
        {
            [5] = () => WatchedLevel.SaveByRename(level.ScenePath, $$$"""
                {"format": 1, "objects": [
                  {"id": "keeper", "persistent": true},
                  {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "{{{graph}}}"}}]},
                  {"id": "newcomer"}
                ]}
                """),
        };

        var frames = Run(session, edits, 5 + ReloadWithin, _ => null);

        var reload = Assert.Single(frames, f => f.Reload is not null);
        Assert.Null(reload.Reload!.Value.Error);
        Assert.Equal([level.ScenePath], reload.Reload!.Value.Files);
        // The objects come in the order of the scene file. The new text leaves out echo, so it
        // must be gone, while newcomer has joined.
        Assert.True(new[] { "keeper", "rules", "newcomer" }.SequenceEqual(frames[^1].Objects), what);
        // The list follows what the scene names now: in the new graph case the greeting graph
        // drops out of it and the added one takes its place.
        Assert.Equal([level.ScenePath, edit == "new graph" ? added : level.GraphPath], session.Reload!.WatchedFiles);
    }

    /// <summary>
    /// The first reload fails because of a file that was not watched until then. The failed attempt
    /// must still add that file to the watched ones, or the edit at frame 50 would go unseen and
    /// the scene would stay on its old version.
    /// </summary>
    [Fact]
    public void A_broken_graph_a_changed_scene_names_first_is_watched_so_its_fix_reloads_the_scene()
    {
        using var session = Watched();
        var added = Path.Combine(level.Folder, "rules", "added.graph.json");
        File.WriteAllText(added, WatchedLevel.BrokenGraph);
        var edits = new Dictionary<long, Action>
        {
            [5] = () => WatchedLevel.SaveByRename(level.ScenePath, """
                {"format": 1, "objects": [
                  {"id": "keeper", "persistent": true},
                  {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/added.graph.json"}}]}
                ]}
                """),
            [50] = () => WatchedLevel.SaveByRename(added, WatchedLevel.GraphRaising("Added")),
        };

        var frames = Run(session, edits, 50 + ReloadWithin, _ => null);

        var reloads = frames.Where(f => f.Reload is not null).ToList();
        Assert.Equal(2, reloads.Count);
        Assert.Equal([level.ScenePath], reloads[0].Reload!.Value.Files);
        Assert.Contains("added.graph.json: $.units[0].type: ", reloads[0].Reload!.Value.Error, StringComparison.Ordinal);
        // The scene file is not touched the second time: the fixed graph alone brings in the scene
        // edit that failed before.
        Assert.Equal([added], reloads[1].Reload!.Value.Files);
        Assert.Null(reloads[1].Reload!.Value.Error);
        // One event and not two, since the new scene has a single object that runs the graph.
        Assert.Equal(["Added"], reloads[1].Events);
        Assert.Equal([level.ScenePath, added], session.Reload!.WatchedFiles);
    }

    [Fact]
    public void A_persistent_objects_graph_is_checked_and_watched_though_the_object_runs_on_as_it_was()
    {
        var keeperGraph = Path.Combine(level.Folder, "rules", "keeper.graph.json");
        // Both files are written before the session starts, so the keeper has its graph from the
        // beginning and no reload is due for them.
        File.WriteAllText(keeperGraph, WatchedLevel.GraphRaising("Kept"));
        File.WriteAllText(level.ScenePath, """
            {"format": 1, "objects": [
              {"id": "keeper", "persistent": true, "components": [{"type": "Graph", "fields": {"graph": "rules/keeper.graph.json"}}]},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/greeting.graph.json"}}]}
            ]}
            """);
        using var session = Watched();
        var keeper = session.Scene.Find("keeper");
        var edits = new Dictionary<long, Action>
        {
            [10] = () => WatchedLevel.SaveByRename(keeperGraph, WatchedLevel.BrokenGraph),
            [60] = () => WatchedLevel.SaveByRename(keeperGraph, WatchedLevel.GraphRaising("Changed")),
        };

        var frames = Run(session, edits, 60 + ReloadWithin, _ => null);

        var reloads = frames.Where(f => f.Reload is not null).ToList();
        Assert.Equal(2, reloads.Count);
        Assert.All(reloads, f => Assert.Equal([keeperGraph], f.Reload!.Value.Files));
        // The keeper is not rebuilt by a reload, yet its graph is still read and checked, so a
        // mistake in it is reported like one in any other object's graph.
        Assert.Contains("keeper.graph.json: $.units[0].type: ", reloads[0].Reload!.Value.Error, StringComparison.Ordinal);
        Assert.Null(reloads[1].Reload!.Value.Error);
        // The reload succeeds but the keeper goes on with its old graph, so the log must name it;
        // otherwise the edit would seem to have had no effect.
        Assert.Contains(reloads[1].Logs, line => line.Contains("persistent objects kept as they were", StringComparison.Ordinal) && line.EndsWith(": keeper", StringComparison.Ordinal));
        Assert.Same(keeper, session.Scene.Find("keeper"));
        Assert.Contains(keeperGraph, session.Reload!.WatchedFiles);
    }

    [Fact]
    public void A_scene_the_game_moves_to_is_watched_instead()
    {
        // The graph lies in the rules folder but loads next.json from the folder of the scene, so
        // scene names are not resolved against the graph's own folder.
        var next = Path.Combine(level.Folder, "next.json");
        File.WriteAllText(next, """{"format": 1, "objects": [{"id": "next"}]}""");
        File.WriteAllText(level.GraphPath, """
            {"format": 1,
             "units": [{"id": "start", "type": "OnStart"}, {"id": "load", "type": "LoadScene", "scene": "next.json"}],
             "connections": [{"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "load", "port": "in"}}]}
            """);
        using var session = Watched();

        // No file is edited here. The graph loads the next scene on start, and two frames are
        // enough for the move to happen.
        Run(session, [], 2, _ => null);

        // Paths are made full before comparing, since the loaded scene's path may be spelled
        // differently. The old scene and its graph must be gone from the list.
        Assert.Equal([next], session.Reload!.WatchedFiles.Select(Path.GetFullPath));
    }

    /// <summary>
    /// Starts the session and then turns on watching with the test's clock; the tests read
    /// session.Reload only after that. The caller disposes the session.
    /// </summary>
    private GameSession Watched()
    {
        var session = GameSession.Start(level.ScenePath, new Vector2(1280, 720), logToConsole: false);
        session.WatchContent(clock);
        return session;
    }

    /// <summary>Runs <paramref name="count"/> frames, editing at the frames <paramref name="edits"/> names; <paramref name="look"/> sees the session after each frame.</summary>
    private List<Frame> Run(GameSession session, Dictionary<long, Action> edits, int count, Func<long, string?> look)
    {
        using var stream = new MemoryStream();
        // The writer must be closed before the stream is read below, so that the last frames are
        // in it.
        using (var trace = new TraceWriter(stream))
        {
            new FrameDriver(session, trace).Run(new EditingHost(clock, edits, look), count);
        }

        return [.. Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Frame.Parse)];
    }

    /// <summary>
    /// Error is null when the reload succeeded; Files are the changed files that caused it.
    /// </summary>
    private readonly record struct ReloadEvent(string Scene, string[] Files, string? Error);

    /// <summary>
    /// One parsed trace line. Errors holds the log messages of level Error, and Logs those of every
    /// level, so an error message appears in both.
    /// </summary>
    private sealed record Frame(long Number, ReloadEvent? Reload, string[] Events, string[] Errors, string[] Objects, string[] Logs)
    {
        public static Frame Parse(string line)
        {
            var root = JsonDocument.Parse(line).RootElement;
            var events = root.GetProperty("events").EnumerateArray().ToList();
            // The cast to a nullable value makes a frame without a reload give null; without it
            // the default would be an empty ReloadEvent that passes for a real one. Two reloads in
            // one frame make SingleOrDefault throw.
            ReloadEvent? reload = events.Where(e => e.GetProperty("type").GetString() == "reload")
                .Select(e => (ReloadEvent?)new ReloadEvent(
                    e.GetProperty("scene").GetString()!,
                    [.. e.GetProperty("files").EnumerateArray().Select(file => file.GetString()!)],
                    e.GetProperty("error").GetString()))
                .SingleOrDefault();
            return new Frame(
                root.GetProperty("frame").GetInt64(),
                reload,
                [.. events.Where(e => e.GetProperty("type").GetString() == "customEvent").Select(e => e.GetProperty("name").GetString()!)],
                [.. events.Where(e => e.GetProperty("type").GetString() == "log" && e.GetProperty("level").GetString() == "Error").Select(e => e.GetProperty("message").GetString()!)],
                [.. root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("id").GetString()!)],
                [.. events.Where(e => e.GetProperty("type").GetString() == "log").Select(e => e.GetProperty("message").GetString()!)]);
        }
    }

    /// <summary>Steps the wall clock 1/60 s a frame and makes the test's edits before the frames it names.</summary>
    private sealed class EditingHost(StepClock clock, Dictionary<long, Action> edits, Func<long, string?> look) : IFrameHost
    {
        /// <summary>
        /// Draw is given no frame number, so BeginFrame leaves it here.
        /// </summary>
        private long frame;

        /// <summary>
        /// The host never asks to close, so the frame count given to Run ends the loop.
        /// </summary>
        public bool IsClosing => false;

        /// <summary>
        /// The clock moves on first and the edit follows, before the driver gets its input for that
        /// frame. The pointer rests unpressed at the middle of the 1280 by 720 view, so input plays
        /// no part in the tests.
        /// </summary>
        public FrameInput BeginFrame(long frame, List<string> adActions)
        {
            this.frame = frame;
            adActions.Clear();
            clock.Advance(FrameSeconds);
            if (edits.TryGetValue(frame, out var edit))
            {
                edit();
            }

            return new FrameInput(new PointerSample(new Vector2(640, 360), false, false), ElapsedSeconds: null, HostHidden: false);
        }

        /// <summary>
        /// Called once the frame's reload has been dealt with, so look sees its outcome: the
        /// problem is already null in the frame where the fix loads. The value look returns is
        /// dropped; callers keep what they need in their own variables.
        /// </summary>
        public void Draw() => look(frame);

        public void Present()
        {
        }
    }
}
