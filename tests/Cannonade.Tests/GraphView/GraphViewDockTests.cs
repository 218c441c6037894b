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
/// failure of each unit from the moment the view exists, closed or open, until it is cleared.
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
}
