namespace Cannonade.Graphs.Tests.Logic;

using Cannonade.Engine.Rendering;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class StandardUnitTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Add", 7, 2, 9.0)]
    [InlineData("Subtract", 7, 2, 5.0)]
    [InlineData("Multiply", 7, 2, 14.0)]
    [InlineData("Divide", 7, 2, 3.5)]
    [InlineData("Divide", 1, 0, double.PositiveInfinity)]
    [InlineData("Equal", 2, 2, true)]
    [InlineData("NotEqual", 2, 2, false)]
    [InlineData("Less", 1, 2, true)]
    [InlineData("LessOrEqual", 2, 2, true)]
    [InlineData("Greater", 1, 2, false)]
    [InlineData("GreaterOrEqual", 2, 3, false)]
    public void Arithmetic_and_comparison_read_a_and_b(string type, double a, double b, object expected)
    {
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "op", "type": "{{type}}", "defaults": {"a": {{a}}, "b": {{b}} } }, {"id": "probe", "type": "ReadObject"}""",
            Links("start.trigger -> probe.in", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(expected, Assert.Single(world.Reads));
    }

    [Theory]
    [InlineData(5, "big")]
    [InlineData(1, "small")]
    public void A_branch_continues_through_the_output_its_condition_picks(double score, string expected)
    {
        var graph = Graph(
            $$"""
            {"id": "start", "type": "OnStart"},
            {"id": "isBig", "type": "Greater", "defaults": {"a": {{score}}, "b": 3} },
            {"id": "branch", "type": "Branch"},
            {"id": "big", "type": "ReadText", "defaults": {"value": "big"} },
            {"id": "small", "type": "ReadText", "defaults": {"value": "small"} }
            """,
            Links("start.trigger -> branch.in", "isBig.result -> branch.condition", "branch.true -> big.in", "branch.false -> small.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal([expected], world.Reads);
    }

    [Fact]
    public void Each_copy_of_a_template_runs_its_own_graph_with_its_own_variables()
    {
        var counting = Graph(
            """
            {"id": "hit", "type": "CustomEvent", "name": "hit"},
            {"id": "set", "type": "SetGraphVariable", "variable": "hits"},
            {"id": "get", "type": "GetGraphVariable", "variable": "hits"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}}
            """,
            Links("hit.trigger -> set.in", "get.value -> plusOne.a", "plusOne.result -> set.value"),
            variables: """{"hits": 0}""");
        world.Load($$"""{"format": 1, "templates": [{"id": "ball", "components": [{"type": "Graph", "fields": {"graph": {{counting}} } }]}]}""");
        var first = world.Scene.Instantiate(world.Templates.Single());
        var second = world.Scene.Instantiate(world.Templates.Single());
        world.RunFrames(1);

        world.Runtime.RaiseCustomEvent(first, "hit", []);
        world.Runtime.RaiseCustomEvent(first, "hit", []);
        world.Runtime.RaiseCustomEvent(second, "hit", []);

        Assert.Equal(2.0, world.Graph(first.Id).GetVariable("hits"));
        Assert.Equal(1.0, world.Graph(second.Id).GetVariable("hits"));
        Assert.Null(world.Templates.Single().GetComponent<GraphComponent>()!.Instance);
    }

    [Fact]
    public void Scene_variables_are_shared_by_the_graphs_of_one_object_only()
    {
        var writer = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "set", "type": "SetSceneVariable", "variable": "lives", "defaults": {"value": 3} }""",
            Links("start.trigger -> set.in"));
        var reader = Graph(
            """{"id": "ask", "type": "CustomEvent", "name": "ask"}, {"id": "get", "type": "GetSceneVariable", "variable": "lives"}, {"id": "probe", "type": "ReadDouble"}""",
            Links("ask.trigger -> probe.in", "get.value -> probe.value"));
        world.Load(SceneText(("rules", [writer, reader]), ("other", [reader])));
        world.RunFrames(1);

        world.Raise("rules", "ask");
        world.Raise("other", "ask");

        Assert.Equal([3.0], world.Reads);
        Assert.Contains("scene variable 'lives' is read before any graph on object 'other' set it", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Set_text_and_set_active_act_on_the_named_object()
    {
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "score", "type": "Multiply", "defaults": {"a": 2.5, "b": 3} },
            {"id": "text", "type": "SetText", "target": "label"},
            {"id": "hide", "type": "SetActive", "target": "label", "defaults": {"active": false} }
            """,
            Links("start.trigger -> text.in", "score.result -> text.text", "text.out -> hide.in"));
        world.Load($$"""
            {"format": 1, "objects": [
              {"id": "label", "components": [{"type": "TextLabel"}]},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{graph}} } }]}
            ]}
            """);

        world.RunFrames(1);

        Assert.Equal("7.5", world.Object("label").GetComponent<TextLabel>()!.Text);
        Assert.False(world.Object("label").IsActive);
    }

    [Fact]
    public void Load_scene_replaces_the_scene_at_the_end_of_the_frame()
    {
        world.WriteFile("next.scene.json", """{"format": 1, "objects": [{"id": "marker"}]}""");
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "load", "type": "LoadScene", "scene": "next.scene.json"}, {"id": "after", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> load.in", "load.out -> after.in"));
        world.Load(SceneText(("rules", [graph])));

        world.RunFrames(1);

        Assert.Equal(["fallback"], world.Reads);
        Assert.NotNull(world.Scene.Find("marker"));
        Assert.Null(world.Scene.Find("rules"));
    }
}
