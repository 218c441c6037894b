namespace Cannonade.Benchmarks.GraphView;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Benchmarks.Graphs;
using Cannonade.Engine.Input;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Graphs.Events;
using Cannonade.Session;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// The live graph view's steady per-frame work that needs no window, while it is open on the first
/// level: a flow watched by its <see cref="GraphActivity"/> (the dozen-unit flow of
/// <see cref="GraphFlowBenchmarks"/>, beside it unwatched), painting the level's rules with their
/// glows, values and failures on a canvas that only takes the calls (the painter's own cost, no
/// GPU), and the object list's refresh with its entries and the hit test under the pointer. In a
/// steady state none of these may allocate.
/// </summary>
[MemoryDiagnoser]
public class LiveGraphViewBenchmarks
{
    private readonly List<SceneObject> objects = [];
    private readonly TakingCanvas canvas = new();
    private GraphBench bench = null!;
    private GraphInstance flowGraph = null!;
    private EventUnit[] listener = null!;
    private GraphActivity flowActivity = null!;
    private GameSession session = null!;
    private GraphInstance rules = null!;
    private GraphActivity levelActivity = null!;
    private GraphLayout layout = null!;
    private ObjectListEntries entries = null!;
    private Vector2 pointer;

    [GlobalSetup]
    public void Setup()
    {
        bench = new GraphBench(GraphFlowBenchmarks.DozenUnitScene());
        flowGraph = bench.Scene.Find("rules")!.GetComponent<GraphComponent>()!.Instance!;
        listener = [flowGraph.Definition.CustomEvents.Single()];
        flowActivity = new GraphActivity(bench.Scene.Clock);

        session = GameSession.Start(RepositoryContent.Scene("levels/level01.json"), new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        var rulesObject = session.Scene.Find("rules")!;
        rules = rulesObject.GetComponent<GraphComponent>()!.Instance!;
        levelActivity = new GraphActivity(session.Scene.Clock);
        session.Graphs.FlowObserver = levelActivity;
        session.Graphs.RaiseCustomEvent(rulesObject, "next shot", []);
        session.Graphs.FlowObserver = null;
        levelActivity.Failed(rules, rules.Definition.Units[0].Id, "Graph 'g' on object 'rules' failed in unit 'u' (Add) at port 'a': input 'a' cannot read null as double");
        layout = GraphLayout.Build(rules.Definition, new UnitTitles(session.Graphs.Units).For, canvas.TextWidth);
        entries = new ObjectListEntries();
        pointer = session.Scene.MainCamera.WorldToScreen(session.Scene.Find("cannon")?.Position ?? Vector3.Zero);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    /// <summary>The dozen-unit flow with no one watching.</summary>
    [Benchmark(Baseline = true)]
    public void FlowUnwatched()
    {
        bench.Runtime.FlowObserver = null;
        flowGraph.RunEvents(listener, hasArgument: false, argument: null);
    }

    /// <summary>The same flow watched by the view: each unit entered and each value read is noted.</summary>
    [Benchmark]
    public void FlowWatchedByTheView()
    {
        bench.Runtime.FlowObserver = flowActivity;
        flowGraph.RunEvents(listener, hasArgument: false, argument: null);
    }

    /// <summary>The level's rules painted as the open view paints them each frame, over a 700 by 600 area.</summary>
    [Benchmark]
    public void PaintTheLevelRules() =>
        GraphPainter.Draw(canvas, layout, new Vector2(500f, 50f), 1f, levelActivity, rules, new BoxBounds(486f, 44f, 700f, 600f));

    /// <summary>The object list refreshed from the scene, its entries' text, and the object under the pointer.</summary>
    [Benchmark]
    public SceneObject? RefreshListAndHitTest()
    {
        GraphObjects.Collect(session.Scene, objects);
        var length = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            length += entries.Entry(objects[i]).Length;
        }

        return length < 0 ? null : GraphObjects.Under(session.Scene, objects, pointer);
    }

    // Takes every call and draws nothing; text is measured as 7 pixels a character at 12 high.
    private sealed class TakingCanvas : IGraphCanvas
    {
        public int Calls { get; private set; }

        public void FillRectangle(BoxBounds bounds, Color color) => Calls++;

        public void OutlineRectangle(BoxBounds bounds, float thickness, Color color) => Calls++;

        public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;

        public void Triangle(Vector2 first, Vector2 second, Vector2 third, Color color) => Calls++;

        public void Circle(Vector2 centre, float radius, Color color) => Calls++;

        public void Text(string text, Vector2 topLeft, float size, Color color) => Calls++;

        public float TextWidth(string text, float size) => text.Length * size * 7f / 12f;
    }
}
