/*
 * Loads one small scene from JSON and checks what a DrawQueue holds after Collect: shapes ordered
 * by layer and then by creation, and labels in creation order. The constructor builds the scene
 * that the tests share in form but not in state, because xUnit makes a new instance of the class
 * for each test. A test collects first and then reads the queue, through ShapeIds or Labels. The
 * last test measures allocation instead of content.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Window;
using Microsoft.Extensions.Logging.Abstractions;

public sealed class DrawQueueTests : IDisposable
{
    // Object ids say what each object tests; the queue itself must never look at them.
    private const string SceneText = """
    {
      "format": 1,
      "templates": [
        { "id": "dot", "components": [ { "type": "Renderer", "fields": { "shape": "Sphere", "layer": 3 } } ] }
      ],
      "objects": [
        { "id": "high", "components": [ { "type": "Renderer", "fields": { "layer": 2 } } ] },
        { "id": "lowFirst", "components": [ { "type": "Renderer", "fields": { "layer": -1 } } ] },
        { "id": "middleFirst", "components": [ { "type": "Renderer", "fields": { "layer": 0 } } ] },
        { "id": "inactive", "active": false, "components": [ { "type": "Renderer" } ] },
        { "id": "disabled", "components": [ { "type": "Renderer", "fields": { "enabled": false } } ] },
        { "id": "bare" },
        { "id": "middleSecond", "components": [ { "type": "Renderer" } ] },
        { "id": "lowSecond", "components": [ { "type": "Renderer", "fields": { "layer": -1 } } ] },
        { "id": "label", "components": [ { "type": "TextLabel", "fields": { "text": "Score" } } ] },
        { "id": "emptyLabel", "components": [ { "type": "TextLabel" } ] },
        { "id": "labelledBox", "components": [
            { "type": "Renderer", "fields": { "layer": 1 } },
            { "type": "TextLabel", "fields": { "text": "Go" } } ] }
      ]
    }
    """;

    /// <summary>
    /// Kept after loading because TemplateNamed looks up templates in it when a test instantiates
    /// one.
    /// </summary>
    private readonly SceneDefinition definition;
    private readonly Scene scene;
    private readonly DrawQueue queue = new();

    public DrawQueueTests()
    {
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        definition = loader.Parse(SceneText, "draw-queue.json");
        scene.Load(definition);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Shapes_come_by_layer_then_creation_order_and_skip_what_is_not_drawn()
    {
        queue.Collect(scene);

        // The layers here run -1, -1, 0, 0, 1, 2. middleSecond sets no layer and still sorts with
        // layer 0, and the two objects of layer -1 keep their creation order although others were
        // created between them.
        Assert.Equal(["lowFirst", "lowSecond", "middleFirst", "middleSecond", "labelledBox", "high"], ShapeIds());
    }

    [Fact]
    public void Labels_with_text_come_in_creation_order()
    {
        queue.Collect(scene);

        // emptyLabel has no text and is left out, while labelledBox has both components and so
        // appears among the shapes and the labels.
        Assert.Equal(["label", "labelledBox"], queue.Labels.Select(drawn => drawn.Object.Id));
    }

    [Fact]
    public void Collecting_again_follows_changes_to_flags_layers_and_new_or_destroyed_objects()
    {
        queue.Collect(scene);
        scene.Find("inactive")!.SetActive(true);
        scene.Find("disabled")!.GetComponent<Renderer>()!.Enabled = true;
        // Moves the object from the last place to the first, which shows that the layer is read
        // again on the next Collect.
        scene.Find("high")!.GetComponent<Renderer>()!.Layer = -5;
        scene.Destroy(scene.Find("middleFirst")!);
        var dot = scene.Instantiate(TemplateNamed("dot"));

        queue.Collect(scene);

        // The two objects switched on late still sort by creation within layer 0, ahead of
        // middleSecond. The new dot has layer 3 from its template and comes last.
        Assert.Equal(["high", "lowFirst", "lowSecond", "inactive", "disabled", "middleSecond", "labelledBox", dot.Id], ShapeIds());
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing()
    {
        // Warm-up rounds let one-time allocations, such as growing buffers, happen before the
        // measurement starts.
        for (var i = 0; i < 3; i++)
        {
            queue.Collect(scene);
        }

        // The counter covers the current thread only, so tests running on other threads don't
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            queue.Collect(scene);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private string[] ShapeIds() => queue.Shapes.Select(shape => shape.Object.Id).ToArray();

    private SceneObject TemplateNamed(string id) => definition.Templates.Single(template => template.Id == id);
}
