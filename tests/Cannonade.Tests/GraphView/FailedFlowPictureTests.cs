namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Graphs;
using Cannonade.Session;
using Cannonade.Studio.GraphView;
using Raylib_cs;

/// <summary>
/// What a designer sees of a flow that failed, drawn headless: a small scene whose graph greets,
/// then shows a sum that cannot be worked out (its input reads a null variable), runs through the
/// real runtime with the view's <see cref="GraphActivity"/> watching, and the painter on an
/// <see cref="ImageCanvas"/> marks the failed unit red with its message under it, while the unit
/// before it shows the value it read.
/// </summary>
public sealed class FailedFlowPictureTests : IDisposable
{
    /// <summary>The scene of the picture: its one object carries the text the graph sets and the graph.</summary>
    public const string Scene = """
        {"format": 1, "objects": [
          {"id": "rules", "components": [
            {"type": "TextLabel", "fields": {"text": ""}},
            {"type": "Graph", "fields": {"graph": "rules/failing.graph.json"}}]}
        ]}
        """;

    /// <summary>On "Go": greets, then shows speed + 2, where speed is null: the sum fails, the greeting does not.</summary>
    public const string Graph = """
        {"format": 1, "variables": {"speed": null},
         "units": [
           {"id": "go", "type": "CustomEvent", "name": "Go"},
           {"id": "greet", "type": "SetText", "defaults": {"text": "ready"}},
           {"id": "speed", "type": "GetGraphVariable", "variable": "speed"},
           {"id": "sum", "type": "Add", "defaults": {"b": 2}},
           {"id": "show", "type": "SetText"}
         ],
         "connections": [
           {"from": {"unit": "go", "port": "trigger"}, "to": {"unit": "greet", "port": "in"}},
           {"from": {"unit": "greet", "port": "out"}, "to": {"unit": "show", "port": "in"}},
           {"from": {"unit": "speed", "port": "value"}, "to": {"unit": "sum", "port": "a"}},
           {"from": {"unit": "sum", "port": "result"}, "to": {"unit": "show", "port": "text"}}
         ]}
        """;

    // Room left of the graph for the value tags, which stand outside the boxes.
    private static readonly Vector2 Origin = new(240f, 20f);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-failed-flow-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_failed_unit_is_red_with_its_message_under_it_and_the_unit_before_shows_what_it_read()
    {
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        var scenePath = Path.Combine(folder, "scene.json");
        File.WriteAllText(scenePath, Scene);
        File.WriteAllText(Path.Combine(folder, "rules", "failing.graph.json"), Graph);
        using var session = GameSession.Start(scenePath, new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        var rules = session.Scene.Find("rules")!;
        var graph = rules.GetComponent<GraphComponent>()!.Instance!;
        var activity = new GraphActivity(session.Scene.Clock);
        session.Graphs.FlowObserver = activity;
        session.Graphs.RaiseCustomEvent(rules, "Go", []);
        session.Graphs.FlowObserver = null;

        var failure = activity.Failure(graph, graph.Definition.FindUnit("sum")!);
        Assert.NotNull(failure);
        Assert.Equal("at port 'a': input 'a' cannot read null as double", failure);
        Assert.Equal("\"ready\"", activity.LastValue(graph, graph.Definition.FindUnit("greet")!, "text"));
        Assert.Null(activity.Failure(graph, graph.Definition.FindUnit("greet")!));

        using var font = ImageFont.Load(GraphFixture.FontPath);
        var layout = GraphLayout.Build(graph.Definition, new UnitTitles(session.Graphs.Units).For, font.Width);
        using var canvas = new ImageCanvas((int)(layout.Size.X + Origin.X), (int)(layout.Size.Y + Origin.Y + 40f), GraphLook.Background, font);
        GraphPainter.Draw(canvas, layout, Origin, 1f, activity, graph);
        var image = canvas.Image;

        var sum = layout.FindBox("sum")!;
        var greet = layout.FindBox("greet")!;
        var body = new BoxBounds(sum.Bounds.X + 3f, GraphPainter.Band(sum).Bottom + 2f, sum.Bounds.Width - 6f, sum.Bounds.Height - GraphPainter.Band(sum).Height - 4f);
        var greetBody = body with { X = greet.Bounds.X + 3f, Y = GraphPainter.Band(greet).Bottom + 2f };
        Assert.True(Share(image, body, GraphLook.FailedBody) > 0.5, "the failed unit's body is red");
        Assert.True(Share(image, greetBody, GraphLook.FailedBody) < 0.05, "a unit that did not fail keeps its colour");

        var underSum = new BoxBounds(sum.Bounds.X, sum.Bounds.Bottom + 4f, sum.Bounds.Width, GraphLayout.LabelSize * 1.6f);
        Assert.True(Count(image, underSum, GraphLook.FailureInk, 90) > 40, "the failure's message is written under the box");
        var underGreet = underSum with { X = greet.Bounds.X, Y = greet.Bounds.Bottom + 4f };
        Assert.Equal(0, Count(image, underGreet, GraphLook.FailureInk, 90));

        var text = greet.FindPort("text", isInput: true)!.Position;
        var tag = new BoxBounds(text.X - 80f, text.Y - 6f, 60f, 12f);
        Assert.True(Count(image, tag, GraphLook.Ink, 150) > 20, "the greeting's text input shows the value it read");
    }

    private static double Share(Image image, BoxBounds area, Color color) =>
        Count(image, area, color, 12) / (double)((int)area.Width * (int)area.Height);

    private static int Count(Image image, BoxBounds area, Color color, int tolerance)
    {
        var (dx, dy) = ((int)Origin.X, (int)Origin.Y);
        var count = 0;
        for (var y = (int)area.Y + dy; y < (int)area.Bottom + dy; y++)
        {
            for (var x = (int)area.X + dx; x < (int)area.Right + dx; x++)
            {
                var pixel = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(pixel.R - color.R) + Math.Abs(pixel.G - color.G) + Math.Abs(pixel.B - color.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
