namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class FailureIsolationTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_failing_flow_is_logged_once_and_other_flows_graphs_and_frames_go_on()
    {
        var failing = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "broken", "type": "ReadDouble"},
            {"id": "neverReached", "type": "ReadTextOrFallback"},
            {"id": "tick", "type": "OnUpdate"},
            {"id": "count", "type": "SetGraphVariable", "variable": "frames"},
            {"id": "frames", "type": "GetGraphVariable", "variable": "frames"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}}
            """,
            Links(
                "start.trigger -> broken.in", "broken.out -> neverReached.in",
                "tick.trigger -> count.in", "frames.value -> plusOne.a", "plusOne.result -> count.value"),
            variables: """{"frames": 0}""");
        var healthy = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> probe.in"));
        world.Load(SceneText(("rules", [failing]), ("hud", [healthy])));

        world.RunFrames(3);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("level.scene.json $.objects[0].components[0].fields.graph", error, StringComparison.Ordinal);
        Assert.Contains("object 'rules'", error, StringComparison.Ordinal);
        Assert.Contains("unit 'broken' (ReadDouble) at port 'value'", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(["fallback"], world.Reads);
        Assert.Equal(3.0, world.Graph("rules").GetVariable("frames"));
    }

    [Fact]
    public void A_failing_listener_does_not_reach_the_code_that_raised_the_event()
    {
        var listener = Graph(
            """{"id": "listen", "type": "CustomEvent", "name": "go"}, {"id": "broken", "type": "ReadText"}""",
            Links("listen.trigger -> broken.in"));
        world.Load(SceneText(("ads", [listener])));

        world.Raise("ads", "go");
        world.Raise("ads", "go");

        Assert.Equal(2, world.Log.Errors.Count());
    }
}
