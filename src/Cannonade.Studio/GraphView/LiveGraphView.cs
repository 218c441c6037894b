namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Levels;
using Cannonade.Graphs;
using Raylib_cs;

/// <summary>
/// The live graph view (F2, off at start): a panel over the side of the running or paused game that
/// the level's targets are not on (<see cref="SideAwayFromTargets"/>, chosen as each scene loads),
/// showing the graphs of one scene object, the one under the pointer or the one picked from the list
/// down the panel's left side (click, or Tab to cycle; until then the one with the largest graphs),
/// opening on the first flow of the first graph (<see cref="GraphLayout.FirstBand"/>), with what
/// they do lit up: while it is open it watches every flow (<see cref="GraphActivity"/>), so a unit
/// glows as a flow enters it and value inputs show their last value. A failed unit turns red with
/// the cause of its error, open or not when it failed, and stays red until Backspace clears the
/// kept failures, or another scene loads: a Retry or a reload of the same level keeps them, but for
/// a graph file that changed (see <see cref="GraphActivity.Loaded"/>). Pans with a drag (any
/// button) or the arrow keys, zooms with the wheel or +/-. It only reads the scene; a press that starts over the panel is the view's (see
/// <see cref="GraphViewPointer"/>), and a scripted pointer always goes to the game. Layouts are kept
/// per graph definition until the next scene load. Nothing is allocated per frame while it is closed.
/// Main thread, between the window's begin and end drawing calls for <see cref="Draw"/>.
/// </summary>
internal sealed partial class LiveGraphView : IDisposable
{
    /// <summary>The key that opens and closes the view.</summary>
    public const KeyboardKey ToggleKey = KeyboardKey.F2;

    private const float ListWidth = 180f;
    private const float ListRowHeight = 24f;
    private const float HeaderHeight = 34f;
    private const float Inset = 10f;
    private const float GraphGap = 40f;
    private const float KeyPanPixels = 14f;
    private const float ZoomStep = 1.15f;
    private const float TextSize = 16f;
    private const float HintSize = 12f;
    private const string Keys = "F2 close  Tab next  drag/arrows pan  wheel/+- zoom  Bksp clear failures";

    private static readonly Color PanelColor = new(22, 25, 33, 238);
    private static readonly Color PanelEdge = new(70, 78, 96, 255);
    private static readonly Color PickedRow = new(64, 74, 96, 255);
    private static readonly Color Hint = new(150, 158, 176, 255);

    private readonly Scene scene;
    private readonly GraphRuntime graphs;
    private readonly IGraphCanvas canvas;
    private readonly GraphViewPointer pointer = new();
    private readonly GraphViewCamera camera = new();
    private readonly List<SceneObject> objects = [];
    private readonly Dictionary<GraphDefinition, GraphLayout> layouts = [];
    private readonly GraphActivity activity;
    private readonly UnitTitles titles;
    private readonly ObjectListEntries entries = new();
    private string? pickedId;
    private float? hintWidth;
    private SceneObject? hovered;
    private SceneObject? shown;
    private int loadCount = -1;
    private int failuresLoad = -1;
    private PanelSide side = PanelSide.Right;
    private bool panning;
    private Vector2 panFrom;

    /// <summary>
    /// A closed view of <paramref name="scene"/> (whose graphs run on <paramref name="graphs"/>),
    /// drawn on the window's <paramref name="canvas"/>, or one open on the object <paramref name="openOn"/> when given.
    /// </summary>
    public LiveGraphView(Scene scene, GraphRuntime graphs, IGraphCanvas canvas, string? openOn)
    {
        this.scene = scene;
        this.graphs = graphs;
        this.canvas = canvas;
        activity = new GraphActivity(scene.Clock);
        // Failures are kept whether the view is open or not; they are rare, so watching them costs nothing per flow.
        graphs.FlowFailed = (graph, unit, line) =>
        {
            // A failure in a load's first frames belongs to that load, even before the next frame's keys are read.
            FollowLoads();
            activity.Failed(graph, unit?.Id, line);
        };
        FollowLoads();
        titles = new UnitTitles(graphs.Units);
        if (openOn is not null)
        {
            pickedId = openOn;
            Open();
        }
    }

    /// <summary>Whether the view shows.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>What the view knows of the graphs' recent activity.</summary>
    public GraphActivity Activity => activity;

    /// <summary>The side the view docks to for the scene loaded now.</summary>
    public PanelSide Side => side;

    /// <summary>Reads the view's keys; call once per frame, scripted or not.</summary>
    public void ReadKeys(Vector2 screen)
    {
        FollowLoads();
        if (Raylib.IsKeyPressed(ToggleKey))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }

        if (!IsOpen)
        {
            return;
        }

        Refresh(screen);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) && objects.Count > 0)
        {
            var at = shown is null ? -1 : objects.IndexOf(shown);
            var step = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? objects.Count - 1 : 1;
            pickedId = objects[(at + step + objects.Count) % objects.Count].Id;
            Refresh(screen);
        }

        var pan = Vector2.Zero;
        pan.X += Raylib.IsKeyDown(KeyboardKey.Left) ? KeyPanPixels : 0f;
        pan.X -= Raylib.IsKeyDown(KeyboardKey.Right) ? KeyPanPixels : 0f;
        pan.Y += Raylib.IsKeyDown(KeyboardKey.Up) ? KeyPanPixels : 0f;
        pan.Y -= Raylib.IsKeyDown(KeyboardKey.Down) ? KeyPanPixels : 0f;
        camera.Pan(pan);
        var area = GraphArea(screen, side);
        var centre = new Vector2(area.X + (area.Width * 0.5f), area.Y + (area.Height * 0.5f));
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
        {
            camera.ZoomAbout(centre, ZoomStep);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
        {
            camera.ZoomAbout(centre, 1f / ZoomStep);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            activity.ClearFailures();
        }
    }

    /// <summary>
    /// Takes the live pointer (virtual pixels) before the game sees it and returns what the game
    /// sees; <paramref name="windowPixelsPerVirtual"/> turns the mouse's own movement into virtual pixels.
    /// </summary>
    public PointerSample TakePointer(PointerSample sample, Vector2 screen, float windowPixelsPerVirtual)
    {
        var panel = Panel(screen, side);
        var overPanel = IsOpen && panel.Contains(sample.Position);
        var heldBefore = pointer.ViewHoldsPress;
        var forGame = pointer.ForGame(sample, overPanel);
        if (!IsOpen)
        {
            return forGame;
        }

        if (!heldBefore && overPanel && sample.WentDown)
        {
            panning = !PickFromList(sample.Position, screen);
            panFrom = sample.Position;
        }
        else if (heldBefore && panning)
        {
            camera.Pan(sample.Position - panFrom);
            panFrom = sample.Position;
        }

        panning &= pointer.ViewHoldsPress;
        if (overPanel && (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle)))
        {
            camera.Pan(Raylib.GetMouseDelta() / windowPixelsPerVirtual);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (overPanel && wheel != 0f && GraphArea(screen, side).Contains(sample.Position))
        {
            camera.ZoomAbout(sample.Position, wheel > 0f ? ZoomStep : 1f / ZoomStep);
        }

        hovered = overPanel || pointer.ViewHoldsPress ? null : GraphObjects.Under(scene, objects, sample.Position);
        return forGame;
    }

    /// <summary>Draws the view in virtual pixels when it is open.</summary>
    public void Draw(Vector2 screen)
    {
        if (!IsOpen)
        {
            return;
        }

        Refresh(screen);
        var panel = Panel(screen, side);
        canvas.FillRectangle(panel, PanelColor);
        canvas.OutlineRectangle(panel, 1f, PanelEdge);
        canvas.Text("Graphs", new Vector2(panel.X + Inset, panel.Y + 8f), TextSize, GraphLook.Ink);
        canvas.Text(shown is null ? "no object with a graph" : shown.Id, new Vector2(panel.X + ListWidth, panel.Y + 8f), TextSize, GraphLook.Ink);
        // At the panel's right edge, leaving the object's id the most room.
        hintWidth ??= canvas.TextWidth(Keys, HintSize);
        canvas.Text(Keys, new Vector2(panel.Right - Inset - hintWidth.Value, panel.Y + 11f), HintSize, Hint);
        for (var i = 0; i < objects.Count && ListTop(panel, i) + ListRowHeight < panel.Bottom; i++)
        {
            var row = new BoxBounds(panel.X + 4f, ListTop(panel, i), ListWidth - 12f, ListRowHeight - 2f);
            if (objects[i] == shown)
            {
                canvas.FillRectangle(row, PickedRow);
            }

            canvas.Text(entries.Entry(objects[i]), new Vector2(row.X + 6f, row.Y + 4f), 14f, objects[i] == hovered ? GraphLook.Glow : GraphLook.DimInk);
        }

        if (shown is null)
        {
            return;
        }

        var area = GraphArea(screen, side);
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        var top = 0f;
        var components = shown.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: { } instance })
            {
                var layout = LayoutOf(instance.Definition);
                GraphPainter.Draw(canvas, layout, camera.ToScreen(new Vector2(0f, top)), camera.Zoom, activity, instance, area);
                top += layout.Size.Y + GraphGap;
            }
        }

        Raylib.EndScissorMode();
    }

    /// <summary>Stops watching the graphs.</summary>
    public void Dispose()
    {
        graphs.FlowObserver = null;
        graphs.FlowFailed = null;
    }

    /// <summary>Tells the activity of each new load, open or closed, so the failures it keeps are those of this level.</summary>
    public void FollowLoads()
    {
        if (scene.LoadCount != failuresLoad)
        {
            failuresLoad = scene.LoadCount;
            activity.Loaded(scene);
        }
    }

    private static float ListTop(BoxBounds panel, int row) => panel.Y + HeaderHeight + (row * ListRowHeight);

    private void Open()
    {
        IsOpen = true;
        graphs.FlowObserver = activity;
        shown = null;
    }

    private void Close()
    {
        IsOpen = false;
        graphs.FlowObserver = null;
        hovered = null;
    }

    // Keeps the object list, the layouts and the shown object in step with the scene.
    private void Refresh(Vector2 screen)
    {
        if (scene.LoadCount != loadCount)
        {
            loadCount = scene.LoadCount;
            layouts.Clear();
            entries.Clear();
            FollowLoads();
            shown = null;
            side = SideAwayFromTargets(scene, screen);
        }

        GraphObjects.Collect(scene, objects);
        var next = hovered is not null && objects.Contains(hovered) ? hovered : Picked();
        if (next != shown)
        {
            shown = next;
            FrameFirstFlow(screen);
        }
    }

    // The first flow of the shown object's first graph, as large as reads well: not the top-left
    // corner of a large picture, which may be an empty column.
    private void FrameFirstFlow(Vector2 screen)
    {
        var frame = OpeningFrame(screen, side);
        camera.Reset(new Vector2(frame.X, frame.Y));
        var components = shown?.Components ?? [];
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: { } instance })
            {
                camera.Frame(LayoutOf(instance.Definition).FirstBand, frame);
                return;
            }
        }
    }

    private SceneObject? Picked()
    {
        foreach (var candidate in objects)
        {
            if (candidate.Id == pickedId)
            {
                return candidate;
            }
        }

        return Largest();
    }

    // With nothing picked, the object with the most units in its graphs, the first of equals: a
    // scene's own rules rather than a small relay listed before them.
    private SceneObject? Largest()
    {
        SceneObject? largest = null;
        var most = -1;
        for (var i = 0; i < objects.Count; i++)
        {
            var units = 0;
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                units += components[j] is GraphComponent { Instance: { } instance } ? instance.Definition.Units.Count : 0;
            }

            if (units > most)
            {
                (largest, most) = (objects[i], units);
            }
        }

        return largest;
    }

    private bool PickFromList(Vector2 point, Vector2 screen)
    {
        var panel = Panel(screen, side);
        if (point.X >= panel.X + ListWidth || point.Y < panel.Y + HeaderHeight)
        {
            return false;
        }

        var row = (int)((point.Y - panel.Y - HeaderHeight) / ListRowHeight);
        if (row >= 0 && row < objects.Count)
        {
            pickedId = objects[row].Id;
            Refresh(screen);
        }

        return true;
    }

    private GraphLayout LayoutOf(GraphDefinition graph)
    {
        if (!layouts.TryGetValue(graph, out var layout))
        {
            layout = GraphLayout.Build(graph, titles.For, canvas.TextWidth);
            layouts.Add(graph, layout);
        }

        return layout;
    }
}
