namespace Cannonade.Tests.Determinism;

using System.Text.Json;
using Cannonade.Graphs;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Tests.Levels;

/// <summary>
/// Watching flows (the window's live graph view) runs every flow interpreted, step by step: a
/// shipped level played with a winning script must give the same trace, line for line, watched or
/// not, and whether the watching is switched on and off mid-run.
/// </summary>
public sealed class WatchedTraceTests
{
    private const int FramesAfterLastShot = 420;

    public static TheoryData<string, int, int> WatchWindows() => new()
    {
        // Script, first watched frame, first frame no longer watched.
        { "level01.jsonl", 0, int.MaxValue },
        // Switched on and off mid-run, as F2 does in the window.
        { "level01.jsonl", 30, 95 },
        { "level02-3star.jsonl", 10, 200 },
    };

    [Theory]
    [MemberData(nameof(WatchWindows))]
    public void A_level_run_watched_gives_the_trace_of_the_run_unwatched(string script, int from, int until)
    {
        var lines = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, script));
        var frames = lines.Max(line => JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32()) + FramesAfterLastShot;
        var scene = SolutionFiles.LevelOf(script).File;
        var observer = new CountingObserver();

        var unwatched = LevelRun.Run(scene, frames, lines);
        var watched = LevelRun.Run(scene, frames, lines, beforeFrame: (session, frame) =>
            session.Graphs.FlowObserver = frame >= from && frame < until ? observer : null);

        Assert.Contains("level_complete", unwatched.AnalyticsNames);
        Assert.True(observer.Entries > 0 && observer.Reads > 0, "The observer saw no flow: the run was not watched.");
        string[] expected = [.. unwatched.Lines.Select(line => line.GetRawText())];
        string[] actual = [.. watched.Lines.Select(line => line.GetRawText())];
        Assert.Equal(expected.Length, actual.Length);
        var differs = Enumerable.Range(0, expected.Length).FirstOrDefault(i => expected[i] != actual[i], -1);
        Assert.True(differs < 0, differs < 0 ? "" : $"Watching changed trace line {differs}.\nunwatched: {expected[differs]}\nwatched:   {actual[differs]}");
    }

    private sealed class CountingObserver : IFlowObserver
    {
        public int Entries { get; private set; }

        public int Reads { get; private set; }

        public void FlowEntered(GraphInstance graph, ControlInput input) => Entries++;

        public void ValueRead(GraphInstance graph, ValueInput input, object? value) => Reads++;

        public void FlowFailed(GraphInstance graph, Unit? unit, string message)
        {
        }
    }
}
