/*
 * Follows objects through loading, copying, switching on and off, destruction and scene changes.
 * Tests that need no frames use a bare Scene from NewScene; the others run an EngineFixture,
 * because behaviours and physics only advance with its loop. Loader knows the Lifecycle component,
 * which writes to the journal, and the Recorder tests write to the same list, so the order of its
 * entries is what gets asserted.
 */
namespace Cannonade.Engine.Tests.Scenes;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Engine.Tests.Loop;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// Objects join, change and leave a scene with each component told once, copies start as their
/// template stands, and nothing of an object that left lingers: not its behaviour slot, not its body.
/// </summary>
public sealed class SceneLifecycleTests
{
    private readonly List<string> journal = [];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_starts_where_its_template_stands_as_a_live_object_of_the_scene(bool active)
    {
        var definition = Loader().Parse(
            $$"""{ "format": 1, "templates": [ { "id": "ball", "position": [1, 2, 3], "rotation": [0, 0, 45], "active": {{(active ? "true" : "false")}} } ] }""",
            "levels/copies.json");
        using var scene = NewScene();
        scene.Load(definition);
        var template = definition.Templates[0];

        var copy = scene.Instantiate(template);

        Assert.Same(scene, template.Scene);
        // The active flag is copied too: an inactive template gives an inactive copy, which still
        // counts as an object of the scene.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 0, 45), active), (copy.Position, copy.Rotation, copy.IsActive));
        Assert.False(copy.IsTemplate);
        // The copy's id is the template's id with a number that starts at 1, while TemplateId
        // keeps the plain id.
        Assert.Equal(("ball#1", "ball"), (copy.Id, copy.TemplateId));
        // The template belongs to the scene but is not listed among its live objects.
        Assert.Same(copy, Assert.Single(scene.Objects));
    }

    [Fact]
    public void Each_component_is_told_once_when_its_object_joins_changes_and_leaves()
    {
        var loader = Loader();
        var definition = loader.Parse("""
            { "format": 1,
              "templates": [ { "id": "plan", "components": [ { "type": "Lifecycle" } ] } ],
              "objects": [ { "id": "a", "components": [ { "type": "Lifecycle" } ] }, { "id": "b", "components": [ { "type": "Lifecycle" } ] } ] }
            """, "levels/life.json");
        // Switched while the object is not yet in a scene, so nothing may be told. It ends active
        // again, as it was loaded.
        definition.Objects[1].SetActive(false);
        definition.Objects[1].SetActive(true);
        Assert.Empty(journal);

        // Not a using declaration, because disposing the scene is one of the steps under test.
        var scene = NewScene();
        scene.Load(definition);
        var a = scene.Find("a")!;
        a.SetActive(false);
        // No change of state, so no second "off a". The repeated Destroy and the SetActive after
        // it must stay silent in the same way.
        a.SetActive(false);
        a.SetActive(true);
        // Templates are never told of changes, so no line for "plan" may appear.
        definition.Templates[0].SetActive(false);
        scene.Destroy(a);
        scene.Destroy(a);
        a.SetActive(false);
        // Disposing removes what is still there: b is told, and a, already destroyed, is not told
        // again.
        scene.Dispose();

        Assert.Equal(["added a", "added b", "off a", "on a", "removed a", "removed b"], journal);
    }

    [Fact]
    public void Behaviours_of_the_objects_that_stay_keep_running_after_another_is_destroyed()
    {
        using var game = new EngineFixture(
            """{ "id": "a", "components": [ { "type": "Recorder" } ] }, { "id": "b", "components": [ { "type": "Recorder" } ] }, { "id": "c", "components": [ { "type": "Recorder" } ] }""",
            register: registry => registry.Register("Recorder", () => new Recorder(journal)));
        game.Loop.RunFrames(1);

        game.Scene.Destroy(game["b"]);
        // Cleared after the destroy, so that only the updates of the next three frames are
        // compared.
        journal.Clear();
        game.Loop.RunFrames(3);

        // The destroyed object stood between the other two: c may be neither skipped nor updated
        // twice once the slot of b is gone, and the order must hold.
        Assert.Equal(["update a", "update c", "update a", "update c", "update a", "update c"], journal);
    }

    [Fact]
    public void A_persistent_object_is_not_made_twice_when_its_scene_is_loaded_again()
    {
        var loader = Loader();
        const string Text = """{ "format": 1, "objects": [ { "id": "keeper", "persistent": true }, { "id": "level" } ] }""";
        using var game = new EngineFixture("");
        game.Scene.Load(loader.Parse(Text, "levels/a.json"));
        var keeper = game["keeper"];

        // Parsing again yields a second keeper and a second level. The new keeper must give way to
        // the one that is alive.
        game.Scene.Load(loader.Parse(Text, "levels/a.json"));

        Assert.Equal(["keeper", "level"], game.Scene.Objects.Select(o => o.Id));
        Assert.Same(keeper, game["keeper"]);
    }

    [Fact]
    public void A_survivor_of_a_scene_change_keeps_its_own_components_and_gets_none_from_the_next_file()
    {
        var loader = Loader();
        const string Text = """{ "format": 1, "objects": [ { "id": "keeper", "persistent": true, "components": [ { "type": "Renderer" }, { "type": "Lifecycle" } ] } ] }""";
        using var game = new EngineFixture("");
        game.Scene.Load(loader.Parse(Text, "levels/a.json"));
        var keeper = game["keeper"];
        // A snapshot: comparing the live collection with itself would hide an added component.
        var components = keeper.Components.ToArray();

        // Here the loader can look up live persistent objects while it parses, so the file's
        // components for "keeper" must not end up on the survivor.
        game.Scene.Load(loader.Parse(Text, "levels/b.json", game.Scene.FindPersistent));

        Assert.Same(keeper, game["keeper"]);
        Assert.Equal(components, keeper.Components);
        // A single entry shows that the survivor was neither removed and added again nor joined by
        // a second Lifecycle component.
        Assert.Equal(["added keeper"], journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_falls_once_the_ground_under_it_has_left_the_scene(bool bySceneChange)
    {
        const string Ground = """{ "id": "ground", "position": [0, -1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [20, 2, 2] } } ] }""";
        const string Ball = """{ "id": "ball", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "fields": { "radius": 0.5, "restitution": 0 } } ] }""";
        using var game = new EngineFixture($"{Ground}, {Ball}");
        game.Loop.RunFrames(10);
        // Confirms that the ball really rests on the ground, whose top is at 0, before the ground
        // goes.
        Assert.Equal(0.5f, game["ball"].Position.Y, 1);

        if (bySceneChange)
        {
            // The next scene has the ball where it was, and no ground.
            game.Scene.Load(Loader().Parse($$"""{ "format": 1, "objects": [ {{Ball}} ] }""", "levels/next.json"));
        }
        else
        {
            // Gone while nothing simulates: the frame's end alone removes it.
            game.Loop.SimulationPaused = true;
            game.Scene.Destroy(game["ground"]);
            game.Loop.RunFrames(1);
            game.Loop.SimulationPaused = false;
        }

        game.Loop.RunFrames(30);

        // At -0.5 a ball of radius 0.5 lies wholly below the old top of the ground, so slight
        // sinking cannot pass for a fall.
        Assert.True(game["ball"].Position.Y < -0.5f, $"the ball rests on ground that left, at {game["ball"].Position}");
    }

    private static Scene NewScene() => new(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);

    /// <summary>
    /// Each call makes a new registry, but the Lifecycle components of all loaders in a test share
    /// its journal.
    /// </summary>
    private SceneLoader Loader()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Lifecycle", () => new Lifecycle(journal));
        return new SceneLoader(registry);
    }
}
