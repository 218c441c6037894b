/*
 * Tests the Invoke unit, by which a graph calls a method on another object's component. Scenes
 * hold an object "ads" with a Counter and an object "rules" with the graph, and the counter shows
 * whether a call arrived. Mistakes that can be seen in the scene text must stop the load and point
 * at the exact JSON path. Those that come up during the call must end that flow with one logged
 * error.
 */
namespace Cannonade.Graphs.Tests.Actions;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class InvokeTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the scene with "ads" as objects[0] and "rules" as objects[1], and the Invoke unit as
    /// units[1] of the graph. The JSON paths expected below depend on this order.
    /// </summary>
    private static string SceneCalling(string component, string method, string target = "ads")
    {
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "call", "type": "Invoke", "target": "{{target}}", "component": "{{component}}", "method": "{{method}}"}""",
            Links("start.trigger -> call.in"));
        return """{"format": 1, "objects": [{"id": "ads", "components": [{"type": "Counter"}]}, {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": """
            + graph + "}}]}]}";
    }

    [Fact]
    public void A_callable_method_runs_on_the_named_objects_component()
    {
        world.Load(SceneCalling("Counter", "Bump"));

        // OnStart fires in the first of the two frames, so a count of 1 also shows that the call
        // is not repeated.
        world.RunFrames(2);

        Assert.Equal(1, world.Object("ads").GetComponent<Counter>()!.Count);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The path ends at the field that is wrong: method, component or target. The rows separate a
    /// method that exists but cannot be called, because it is unmarked or takes a parameter, from
    /// one that does not exist, where the message lists the callable ones.
    /// </summary>
    [Theory]
    [InlineData("Counter", "NotMarked", "ads", "$.objects[1].components[0].fields.graph.units[1].method", "method 'NotMarked' of Counter is not callable from graphs")]
    [InlineData("Counter", "WithParameter", "ads", "$.objects[1].components[0].fields.graph.units[1].method", "method 'WithParameter' of Counter is not callable from graphs")]
    [InlineData("Counter", "Missing", "ads", "$.objects[1].components[0].fields.graph.units[1].method", "Counter has no method 'Missing'; callable methods: Bump, Explode")]
    [InlineData("TextLabel", "Show", "ads", "$.objects[1].components[0].fields.graph.units[1].method", "TextLabel has no method 'Show'; callable methods: none")]
    [InlineData("Cannon", "Bump", "ads", "$.objects[1].components[0].fields.graph.units[1].component", "unknown component type 'Cannon'")]
    [InlineData("Counter", "Bump", "nowhere", "$.objects[1].components[0].fields.graph.units[1].target", "found 'nowhere'")]
    public void Anything_but_a_callable_method_on_a_known_object_is_refused_when_the_graph_loads(string component, string method, string target, string path, string expected)
    {
        var error = world.LoadFailure(SceneCalling(component, method, target));

        Assert.Equal(world.ScenePath, error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
        // Load errors have to fit on one log line.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_method_that_throws_is_logged_once_naming_the_object_and_component_and_other_flows_go_on()
    {
        // Two separate flows: one starts once and calls the method that throws, the other bumps
        // the counter in each frame. "afterCall" sits behind the failing call to show whether its
        // flow went on.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "call", "type": "Invoke", "target": "ads", "component": "Counter", "method": "Explode"},
            {"id": "afterCall", "type": "ReadTextOrFallback"},
            {"id": "tick", "type": "OnUpdate"},
            {"id": "bump", "type": "Invoke", "target": "ads", "component": "Counter", "method": "Bump"}
            """,
            Links("start.trigger -> call.in", "call.out -> afterCall.in", "tick.trigger -> bump.in"));
        world.Load("""{"format": 1, "objects": [{"id": "ads", "components": [{"type": "Counter"}]}, {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": """ + graph + "}}]}]}");

        world.RunFrames(3);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("object 'rules' failed in unit 'call' (Invoke)", error, StringComparison.Ordinal);
        Assert.Contains("Counter.Explode on object 'ads' threw InvalidOperationException: the counter jammed and stopped", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        // The probe behind the failing call did not run, so the exception ended that flow.
        Assert.Empty(world.Reads);
        // One bump for each of the three frames, the failing first one included.
        Assert.Equal(3, world.Object("ads").GetComponent<Counter>()!.Count);
    }

    [Fact]
    public void Calling_an_object_without_the_component_fails_that_flow()
    {
        // "rules" exists, so the target passes the check at load. That it has no Counter comes to
        // light when the call runs, and is logged rather than thrown.
        world.Load(SceneCalling("Counter", "Bump", target: "rules"));

        world.RunFrames(1);

        Assert.Contains("object 'rules' has no Counter to call Bump on", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }
}
