namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Graphs;
using Cannonade.Session;
using Cannonade.Studio.GraphView;
using Cannonade.Tests.Levels;
using Cannonade.Tests.Watching;

/// <summary>
/// The live graph view, headless: it docks to the side the targets are not on, and keeps the last
/// failure of each unit from the moment the view exists, closed or open, until it is cleared, and
/// across a Retry of the same level until another level loads or the failing graph's file changes.
/// </summary>
public sealed class GraphViewDockTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-graph-dock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // World x of level 1's one target: its own place right of the middle, then moved left of it.
    [InlineData(3f, "Left")]
    [InlineData(-4f, "Right")]
    public void The_view_docks_away_from_the_targets(float targetX, string sideName)
    {
        var side = Enum.Parse<PanelSide>(sideName);
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, "level01.json"), Screen, logToConsole: false, feedback: false);
        var target = session.Scene.Find("target")!;
        target.Position = target.Position with { X = targetX };

        Assert.Equal(side, LiveGraphView.SideAwayFromTargets(session.Scene, Screen));
        var panel = LiveGraphView.Panel(Screen, side);
        var targetOnScreen = session.Scene.MainCamera.WorldToScreen(target.Position);
        Assert.False(panel.Contains(targetOnScreen), $"the panel {panel} covers the target at {targetOnScreen}");
    }

    [Fact]
    public void The_title_menu_has_no_targets_and_keeps_the_right_side()
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, "menu.json"), Screen, logToConsole: false, feedback: false);

        Assert.Equal(PanelSide.Right, LiveGraphView.SideAwayFromTargets(session.Scene, Screen));
    }

    [Fact]
    public void A_failure_while_the_view_is_closed_is_kept_until_it_is_cleared()
    {
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        var scenePath = Path.Combine(folder, "scene.json");
        File.WriteAllText(scenePath, FailedFlowPictureTests.Scene);
        File.WriteAllText(Path.Combine(folder, "rules", "failing.graph.json"), FailedFlowPictureTests.Graph);
        using var session = GameSession.Start(scenePath, Screen, logToConsole: false);
        session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        using var view = new LiveGraphView(session.Scene, session.Graphs, new MeasuringCanvas(), openOn: null);
        var rules = session.Scene.Find("rules")!;
        var graph = rules.GetComponent<GraphComponent>()!.Instance!;
        var sum = graph.Definition.FindUnit("sum")!;

        session.Graphs.RaiseCustomEvent(rules, "Go", []);
        // Frames later, with no flow watched: still there.
        session.Loop.RunFrames(30);

        Assert.False(view.IsOpen);
        Assert.Null(session.Graphs.FlowObserver);
        Assert.Equal("at port 'a': input 'a' cannot read null as double", view.Activity.Failure(graph, sum));
        Assert.True(view.Activity.HasFailures);

        view.Activity.ClearFailures();

        Assert.Null(view.Activity.Failure(graph, sum));
        Assert.False(view.Activity.HasFailures);
    }

    [Theory]
    // What happens after the failure, and whether F2 still shows it in the level that is then running.
    [InlineData("retry", true)]
    [InlineData("scene file saved, then retry", true)]
    [InlineData("graph file changed, then retry", false)]
    [InlineData("another level", false)]
    [InlineData("another level, then back", false)]
    public void A_kept_failure_survives_a_retry_of_the_same_level_and_goes_with_another_level_or_a_changed_graph(string after, bool kept)
    {
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        var scenePath = Path.Combine(folder, "scene.json");
        var graphPath = Path.Combine(folder, "rules", "failing.graph.json");
        File.WriteAllText(scenePath, FailedFlowPictureTests.Scene);
        File.WriteAllText(Path.Combine(folder, "other.json"), FailedFlowPictureTests.Scene);
        File.WriteAllText(graphPath, FailedFlowPictureTests.Graph);
        using var session = GameSession.Start(scenePath, Screen, logToConsole: false);
        using var view = new LiveGraphView(session.Scene, session.Graphs, new MeasuringCanvas(), openOn: null);
        RunFrames(session, view, 1);
        session.Graphs.RaiseCustomEvent(session.Scene.Find("rules")!, "Go", []);
        Assert.True(view.Activity.HasFailures);

        // Written a second later than the first write, so the loader's stamp sees the change.
        void Rewrite(string path, string text)
        {
            File.WriteAllText(path, text);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(1));
        }

        void Load(string file)
        {
            session.Scene.RequestLoad(file);
            RunFrames(session, view, 2);
        }

        switch (after)
        {
            case "retry":
                Load("scene.json");
                break;
            case "scene file saved, then retry":
                Rewrite(scenePath, FailedFlowPictureTests.Scene + " ");
                Load("scene.json");
                break;
            case "graph file changed, then retry":
                Rewrite(graphPath, FailedFlowPictureTests.Graph + " ");
                Load("scene.json");
                break;
            case "another level":
                Load("other.json");
                break;
            case "another level, then back":
                Load("other.json");
                Load("scene.json");
                break;
        }

        var graph = session.Scene.Find("rules")!.GetComponent<GraphComponent>()!.Instance!;
        var failure = view.Activity.Failure(graph, graph.Definition.FindUnit("sum")!);
        Assert.Equal(kept ? "at port 'a': input 'a' cannot read null as double" : null, failure);
        Assert.Equal(kept, view.Activity.HasFailures);
        Assert.Null(view.Activity.Failure(graph, graph.Definition.FindUnit("greet")!));
        if (kept)
        {
            // Backspace's clear still clears it.
            view.Activity.ClearFailures();
            Assert.False(view.Activity.HasFailures);
        }
    }

    // As the window runs frames: the view follows the loads before each frame, whether it is open or not.
    private static void RunFrames(GameSession session, LiveGraphView view, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            view.FollowLoads();
            session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        }
    }
}
