/*
 * Runs small JSON graphs in a GraphWorld and checks the units that make, destroy, read, compare,
 * signal and pause. A test writes the unit entries and their links, wraps them through Scene into
 * a scene where the object "rules" carries the graph, loads it and then steps frames by hand.
 * Flows begin at OnStart, which has fired by the end of the first frame run after Load. Outcomes
 * are read from the scene's objects and clock, from world.Reads and world.Sent, or from
 * world.Log.Errors when a flow is meant to fail.
 */
namespace Cannonade.Graphs.Tests.Objects;

using System.Numerics;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>Making and destroying objects, reading their pose and speed, comparing them, raising by id and pausing.</summary>
public sealed class ObjectUnitTests
{
    /// <summary>
    /// A bare property without outer braces, because Scene splices it into a larger JSON object.
    /// The three coordinates differ so a test can tell which axis was overridden, and gravity is
    /// off so a copy stays where it was put and its speed reads 0.
    /// </summary>
    private const string Templates = """
        "templates": [
          {"id": "crate", "position": [1, 2, 3], "components": [{"type": "RigidBody", "fields": {"useGravity": false}}, {"type": "BoxCollider"}]}
        ]
        """;

    /// <summary>
    /// The extra objects are pasted straight after the "rules" object, so a non-empty value must
    /// begin with its own comma.
    /// </summary>
    private static string Scene(string graph, string extraObjects = "") =>
        "{\"format\": 1, " + Templates + ", \"objects\": [" + GraphObject("rules", graph) + extraObjects + "]}";

    /// <summary>
    /// The graph goes in as raw JSON, not as a quoted string, so it must already be a complete JSON
    /// value.
    /// </summary>
    private static string GraphObject(string id, string graph) =>
        "{\"id\": \"" + id + "\", \"components\": [{\"type\": \"Graph\", \"fields\": {\"graph\": " + graph + "} }]}";

    [Fact]
    public void Instantiate_copies_the_template_where_asked_and_keeps_it_for_destroy()
    {
        using var world = new GraphWorld();
        // Only x and y are given to Instantiate, which leaves z to the template. The wait of 0
        // seconds still holds the flow until the next frame; without it the copy would be made and
        // destroyed in one frame and never be seen.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "make", "type": "Instantiate", "template": "crate", "variable": "made", "defaults": {"x": 4, "y": -1}},
            {"id": "later", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "made", "type": "GetSceneVariable", "variable": "made"},
            {"id": "destroy", "type": "Destroy"}
            """,
            Links("start.trigger -> make.in", "make.out -> later.in", "later.out -> destroy.in", "made.value -> destroy.object"));
        world.Load(Scene(graph));

        world.RunFrames(1);
        // The template stands at (1, 2, 3); x becomes 4, y becomes -1 and z stays 3.
        var copy = Assert.Single(world.Scene.Objects, o => o.TemplateId == "crate");
        Assert.Equal(new Vector3(4, -1, 3), copy.Position);

        world.RunFrames(1);
        // The copy is gone while "rules" remains, so Destroy took the object linked to its port
        // and not the one that owns the graph.
        Assert.DoesNotContain(world.Scene.Objects, o => o.TemplateId == "crate");
        Assert.NotNull(world.Scene.Find("rules"));
    }

    /// <summary>
    /// The second value is text the error must hold: the missing key "template" when the unit names
    /// none, or the unknown id "nothing" when no template has it.
    /// </summary>
    [Theory]
    [InlineData("""{"id": "make", "type": "Instantiate"}""", "template")]
    [InlineData("""{"id": "make", "type": "Instantiate", "template": "nothing"}""", "nothing")]
    [InlineData("""{"id": "same", "type": "IsCopyOf"}""", "template")]
    public void Units_that_copy_or_test_a_template_refuse_a_missing_one(string unit, string named)
    {
        using var world = new GraphWorld();
        // The refusal comes at load, before any frame runs.
        var failure = world.LoadFailure(Scene(Graph(unit)));

        Assert.Contains(named, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Destroying_a_template_fails_the_flow_and_leaves_it()
    {
        using var world = new GraphWorld();
        // The target is the template's own id, since this scene never makes a copy of it.
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "destroy", "type": "Destroy", "target": "crate"}""",
            Links("start.trigger -> destroy.in"));
        world.Load(Scene(graph));

        world.RunFrames(1);

        // The failure does not escape RunFrames; it ends up in the error log, which is where the
        // test looks for it.
        Assert.Contains(world.Log.Errors, line => line.Contains("template", StringComparison.Ordinal));
    }

    [Fact]
    public void Position_speed_and_comparisons_read_the_object_given()
    {
        using var world = new GraphWorld();
        // The ReadObject units are chained by control links, so their values land in world.Reads
        // in a fixed order. Unit isSelf has no object link and therefore tests the graph's own
        // object, "rules".
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "make", "type": "Instantiate", "template": "crate", "variable": "made"},
            {"id": "made", "type": "GetSceneVariable", "variable": "made"},
            {"id": "position", "type": "GetPosition"},
            {"id": "speed", "type": "GetVelocity"},
            {"id": "isCrate", "type": "IsCopyOf", "template": "crate"},
            {"id": "isSelf", "type": "IsCopyOf", "template": "crate"},
            {"id": "same", "type": "SameObject"},
            {"id": "readX", "type": "ReadObject"},
            {"id": "readSpeed", "type": "ReadObject"},
            {"id": "readCopy", "type": "ReadObject"},
            {"id": "readOwnCopy", "type": "ReadObject"},
            {"id": "readSame", "type": "ReadObject"}
            """,
            Links(
                "start.trigger -> make.in", "make.out -> readX.in", "readX.out -> readSpeed.in", "readSpeed.out -> readCopy.in",
                "readCopy.out -> readOwnCopy.in", "readOwnCopy.out -> readSame.in",
                "made.value -> position.object", "position.x -> readX.value",
                "made.value -> speed.object", "speed.speed -> readSpeed.value",
                "made.value -> isCrate.object", "isCrate.result -> readCopy.value",
                "isSelf.result -> readOwnCopy.value",
                "made.value -> same.a", "made.value -> same.b", "same.result -> readSame.value"));
        world.Load(Scene(graph));

        world.RunFrames(1);

        // In chain order: x is 1 because Instantiate was given no position, the resting body has
        // speed 0, the copy does come from "crate", "rules" does not, and the variable read twice
        // gives the same object.
        Assert.Equal([1.0, 0.0, true, false, true], world.Reads);
    }

    [Fact]
    public void Reading_the_speed_of_an_object_without_a_body_fails_the_flow()
    {
        using var world = new GraphWorld();
        // Nothing is linked to the speed unit's object port, so it falls back to "rules", which
        // carries only a Graph component.
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "speed", "type": "GetVelocity"}, {"id": "read", "type": "ReadObject"}""",
            Links("start.trigger -> read.in", "speed.speed -> read.value"));
        world.Load(Scene(graph));

        world.RunFrames(1);

        // The value is pulled while ReadObject is being entered, so the failure stops the flow
        // before anything is recorded.
        Assert.Empty(world.Reads);
        Assert.Contains(world.Log.Errors, line => line.Contains("has no RigidBody", StringComparison.Ordinal));
    }

    [Fact]
    public void Raise_by_id_finds_the_object_when_entered_and_goes_on_without_one()
    {
        using var world = new GraphWorld();
        // No object has the id "nobody", yet the scene must load and the flow must pass that unit
        // to reach "done".
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "toOther", "type": "RaiseCustomEventById", "objectId": "other", "defaults": {"name": "Ping"}},
            {"id": "toNobody", "type": "RaiseCustomEventById", "objectId": "nobody", "defaults": {"name": "Ping"}},
            {"id": "done", "type": "Send", "defaults": {"id": "done"}}
            """,
            Links("start.trigger -> toOther.in", "toOther.out -> toNobody.in", "toNobody.out -> done.in"));
        var listener = Graph(
            """{"id": "ping", "type": "CustomEvent", "name": "Ping"}, {"id": "heard", "type": "Send", "defaults": {"id": "heard"}}""",
            Links("ping.trigger -> heard.in"));
        world.Load(Scene(graph, ", " + GraphObject("other", listener)));

        world.RunFrames(1);

        // The order matters: the listener on "other" has sent "heard" before the raising flow gets
        // to its last unit, and the raise to nobody adds nothing between them.
        Assert.Equal(["heard", "done"], world.Sent.Select(sent => sent.Id));
    }

    [Fact]
    public void Pausing_stops_waits_and_game_time_until_resumed()
    {
        using var world = new GraphWorld();
        // The first SetPaused sets no "paused" value and relies on its default, which pauses; the
        // second must pass false to undo it.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "pause", "type": "SetPaused"},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "done", "type": "Send", "defaults": {"id": "done"}},
            {"id": "resume", "type": "CustomEvent", "name": "Resume"},
            {"id": "unpause", "type": "SetPaused", "defaults": {"paused": false}}
            """,
            Links("start.trigger -> pause.in", "pause.out -> wait.in", "wait.out -> done.in", "resume.trigger -> unpause.in"));
        world.Load(Scene(graph));

        // The clock adds each frame's time at the start of the next, so it stands from the second paused frame.
        world.RunFrames(2);
        var pausedAt = world.Scene.Clock.Time;
        world.RunFrames(30);
        // A running wait of 0 seconds would be over in a frame, so 30 frames with nothing sent
        // show that the pause holds it.
        Assert.Empty(world.Sent);
        Assert.Equal(pausedAt, world.Scene.Clock.Time);

        // The event has to get through while the game is paused, or the graph could not unpause
        // itself.
        world.Raise("rules", "Resume");
        world.RunFrames(2);
        // The flow held since before the pause carries on from its wait and sends exactly once.
        Assert.Equal(["done"], world.Sent.Select(sent => sent.Id));
    }
}
