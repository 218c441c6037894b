/*
 * Exercises the standard units end to end: a test writes a graph as JSON, loads it into a
 * GraphWorld, usually runs one frame, and checks the outcome. Probe units append what they receive
 * to world.Reads, so a comparison with the whole list also shows how often and in what order they
 * ran. Tests of units with side effects look at the scene objects instead, and runtime failures
 * are looked up in world.Log.Errors. The data members put the run path first in each row, and the
 * tests pass it to GraphWorld.
 */
namespace Cannonade.Graphs.Tests.Logic;

using Cannonade.Engine.Rendering;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>
/// The standard units' behaviour, each case run on both paths: compiled where the unit compiles,
/// and interpreted unit by unit. Each path must give the expected result on its own.
/// </summary>
public sealed class StandardUnitTests
{
    /// <summary>
    /// Each row is a unit type, operands a and b, and the expected result. Subtract and Divide
    /// appear with the smaller operand on either side, so swapped inputs would show. The ordering
    /// comparisons each get a row below, at and above equality, because the equal row is what
    /// separates Less from LessOrEqual. Dividing 1 by 0 follows floating-point rules and gives
    /// infinity, not an error. Results are boxed, so arithmetic ones are written as doubles to
    /// match what the probe records.
    /// </summary>
    public static TheoryData<RunPath, string, double, double, object> OperationCases() => OnBothPaths.Rows<string, double, double, object>(
        ("Add", 7, 2, 9.0),
        ("Add", -7, 2, -5.0),
        ("Subtract", 7, 2, 5.0),
        ("Subtract", 2, 7, -5.0),
        ("Multiply", 7, 2, 14.0),
        ("Multiply", 7, 0, 0.0),
        ("Divide", 7, 2, 3.5),
        ("Divide", 2, 8, 0.25),
        ("Divide", 1, 0, double.PositiveInfinity),
        ("Equal", 2, 2, true),
        ("Equal", 2, 3, false),
        ("NotEqual", 2, 2, false),
        ("NotEqual", 2, 3, true),
        ("Less", 1, 2, true),
        ("Less", 2, 2, false),
        ("Less", 3, 2, false),
        ("LessOrEqual", 1, 2, true),
        ("LessOrEqual", 2, 2, true),
        ("LessOrEqual", 3, 2, false),
        ("Greater", 1, 2, false),
        ("Greater", 2, 2, false),
        ("Greater", 3, 2, true),
        ("GreaterOrEqual", 2, 3, false),
        ("GreaterOrEqual", 2, 2, true),
        ("GreaterOrEqual", 3, 2, true));

    /// <summary>
    /// Zero, false and the empty string are included because they must come through as real values
    /// and not be taken for missing ones. The JSON integer 0 is expected back as a double.
    /// </summary>
    public static TheoryData<RunPath, string, object> LiteralCases() => OnBothPaths.Rows<string, object>(
        ("""{"id": "literal", "type": "Number", "value": -2.5}""", -2.5),
        ("""{"id": "literal", "type": "Number", "value": 0}""", 0.0),
        ("""{"id": "literal", "type": "Text", "value": "hello"}""", "hello"),
        ("""{"id": "literal", "type": "Text", "value": ""}""", ""),
        ("""{"id": "literal", "type": "Boolean", "value": true}""", true),
        ("""{"id": "literal", "type": "Boolean", "value": false}""", false));

    /// <summary>
    /// These results follow from both operands being zero: 0 / 0 is NaN, and the comparisons that
    /// accept equality give true. Assert.Equal treats NaN as equal to NaN, so that row can be
    /// checked like the others.
    /// </summary>
    public static TheoryData<RunPath, string, object> UnconnectedCases() => OnBothPaths.Rows<string, object>(
        ("Add", 0.0), ("Subtract", 0.0), ("Multiply", 0.0), ("Divide", double.NaN),
        ("Equal", true), ("NotEqual", false), ("Less", false), ("LessOrEqual", true), ("Greater", false), ("GreaterOrEqual", true));

    /// <summary>
    /// The test compares the score with 3, so 5 takes the true output and 1 the false one.
    /// </summary>
    public static TheoryData<RunPath, double, string> BranchCases() => OnBothPaths.Rows<double, string>((5, "big"), (1, "small"));

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    [Theory]
    [MemberData(nameof(OperationCases))]
    public void Arithmetic_and_comparison_read_a_and_b(RunPath path, string type, double a, double b, object expected)
    {
        using var world = new GraphWorld(path);
        // Both operands are stored as defaults on the unit itself, so this covers reading inputs
        // that have no link.
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "op", "type": "{{type}}", "defaults": {"a": {{a}}, "b": {{b}} } }, {"id": "probe", "type": "ReadObject"}""",
            Links("start.trigger -> probe.in", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(expected, Assert.Single(world.Reads));
    }

    [Theory]
    [MemberData(nameof(OperationCases))]
    public void Arithmetic_and_comparison_read_connected_operands(RunPath path, string type, double a, double b, object expected)
    {
        using var world = new GraphWorld(path);
        // The same rows as above, now with each operand supplied by a Number unit over a link and
        // no defaults stored, so a and b can only come from the connections.
        var graph = Graph(
            $$"""
            {"id": "start", "type": "OnStart"},
            {"id": "left", "type": "Number", "value": {{a}} },
            {"id": "right", "type": "Number", "value": {{b}} },
            {"id": "op", "type": "{{type}}"},
            {"id": "probe", "type": "ReadObject"}
            """,
            Links("start.trigger -> probe.in", "left.value -> op.a", "right.value -> op.b", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(expected, Assert.Single(world.Reads));
    }

    [Theory]
    [MemberData(nameof(UnconnectedCases))]
    public void Unconnected_operands_without_defaults_read_as_zero(RunPath path, string type, object expected)
    {
        using var world = new GraphWorld(path);
        // The unit has neither links nor defaults, which leaves the zero fallback as the only
        // source for a and b.
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "op", "type": "{{type}}"}, {"id": "probe", "type": "ReadObject"}""",
            Links("start.trigger -> probe.in", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(expected, Assert.Single(world.Reads));
    }

    [Theory]
    [MemberData(nameof(LiteralCases))]
    public void A_literal_gives_its_value_on_every_read(RunPath path, string literal, object expected)
    {
        using var world = new GraphWorld(path);
        // Two probes run one after the other and both read the same literal, so a value that was
        // used up or changed by the first read would show in the second.
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {{literal}}, {"id": "first", "type": "ReadObject"}, {"id": "second", "type": "ReadObject"}""",
            Links("start.trigger -> first.in", "literal.value -> first.value", "first.out -> second.in", "literal.value -> second.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal([expected, expected], world.Reads);
    }

    [Theory]
    [MemberData(nameof(BranchCases))]
    public void A_branch_continues_through_the_output_its_condition_picks(RunPath path, double score, string expected)
    {
        using var world = new GraphWorld(path);
        // Both outputs lead to a probe with its own text. Comparing the whole list with a single
        // entry therefore proves that the other output stayed silent as well as that the right one
        // ran.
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

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_copy_of_a_template_runs_its_own_graph_with_its_own_variables(RunPath path)
    {
        using var world = new GraphWorld(path);
        // Each hit event reads hits, adds the stored 1 and writes the sum back. The variable
        // starts at 0, so its final value counts the events that reached that graph.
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

        // The uneven counts make sharing visible: separate variables end at 2 and 1, while one
        // shared variable would reach 3 for both.
        world.Runtime.RaiseCustomEvent(first, "hit", []);
        world.Runtime.RaiseCustomEvent(first, "hit", []);
        world.Runtime.RaiseCustomEvent(second, "hit", []);

        Assert.Equal(2.0, world.Graph(first.Id).GetVariable("hits"));
        Assert.Equal(1.0, world.Graph(second.Id).GetVariable("hits"));
        // Only the copies may have a running graph; the template they were made from must stay
        // without an instance.
        Assert.Null(world.Templates.Single().GetComponent<GraphComponent>()!.Instance);
    }

    /// <summary>
    /// The first and last of three declared variables are asked for, so a lookup that misses either
    /// end of the set would fail. A null expectation stands for the undeclared name, which must
    /// throw and not return null.
    /// </summary>
    [Theory]
    [InlineData("first", 1.0)]
    [InlineData("last", 3.0)]
    [InlineData("undeclared", null)]
    public void Reading_a_graph_variable_from_outside_finds_each_declared_one_and_names_an_undeclared_one(string name, double? expected)
    {
        using var world = new GraphWorld();
        world.Load(SceneText(("rules", [Graph("""{"id": "start", "type": "OnStart"}""", variables: """{"first": 1, "middle": 2, "last": 3}""")])));
        var graph = world.Graph("rules");

        if (expected is { } value)
        {
            Assert.Equal(value, graph.GetVariable(name));
        }
        else
        {
            var missing = Assert.Throws<KeyNotFoundException>(() => graph.GetVariable(name));
            Assert.Contains($"declares no variable '{name}'", missing.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Scene_variables_are_shared_by_the_graphs_of_one_object_only(RunPath path)
    {
        // The same reader graph sits on both objects, but the writer only on 'rules', so any
        // difference in the outcome comes from which object owns the variable.
        using var world = new GraphWorld(path);
        var writer = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "set", "type": "SetSceneVariable", "variable": "lives", "defaults": {"value": 3} }""",
            Links("start.trigger -> set.in"));
        var reader = Graph(
            """{"id": "ask", "type": "CustomEvent", "name": "ask"}, {"id": "get", "type": "GetSceneVariable", "variable": "lives"}, {"id": "probe", "type": "ReadDouble"}""",
            Links("ask.trigger -> probe.in", "get.value -> probe.value"));
        world.Load(SceneText(("rules", [writer, reader]), ("other", [reader])));
        // This frame has to come before the events, since the writer sets lives from its start
        // event and the readers would otherwise find nothing.
        world.RunFrames(1);

        world.Raise("rules", "ask");
        world.Raise("other", "ask");

        // One entry for two events means the read on 'other' failed before its probe recorded
        // anything. The failure is logged with the variable and object names and does not escape
        // from Raise.
        Assert.Equal([3.0], world.Reads);
        Assert.Contains("scene variable 'lives' is read before any graph on object 'other' set it", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Set_text_and_set_active_act_on_the_named_object(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The product 2.5 * 3 reaches SetText as a number and must appear as "7.5". Hiding comes
        // second in the control chain, so the test also shows that SetText passes control on.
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

    [Theory]
    [MemberData(nameof(Paths))]
    public void Load_scene_replaces_the_scene_at_the_end_of_the_frame(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The scene file is written first because the running graph refers to it by name.
        world.WriteFile("next.scene.json", """{"format": 1, "objects": [{"id": "marker"}]}""");
        // The unit after LoadScene records its fallback text, which proves that the old graph
        // continues once the load is requested. The swap shows only after the frame, when 'marker'
        // exists and 'rules' is gone.
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "load", "type": "LoadScene", "scene": "next.scene.json"}, {"id": "after", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> load.in", "load.out -> after.in"));
        world.Load(SceneText(("rules", [graph])));

        world.RunFrames(1);

        Assert.Equal(["fallback"], world.Reads);
        Assert.NotNull(world.Scene.Find("marker"));
        Assert.Null(world.Scene.Find("rules"));
    }

    /// <summary>
    /// Each row gives a source unit, the port to read from it and the text expected on the label.
    /// The Divide row turns 1 / 8 into "0.125", and the last row reads a variable declared as null.
    /// </summary>
    public static TheoryData<RunPath, string, string, string> TextCases() => OnBothPaths.Rows<string, string, string>(
        ("""{"id": "source", "type": "Boolean", "value": true}""", "source.value", "true"),
        ("""{"id": "source", "type": "Boolean", "value": false}""", "source.value", "false"),
        ("""{"id": "source", "type": "Text", "value": "Target hit!"}""", "source.value", "Target hit!"),
        ("""{"id": "source", "type": "Divide", "defaults": {"a": 1, "b": 8}}""", "source.result", "0.125"),
        ("""{"id": "source", "type": "GetGraphVariable", "variable": "nothing"}""", "source.value", ""));

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Set_text_shows_strings_as_they_are_numbers_invariant_flags_in_words_and_null_as_empty(RunPath path, string source, string port, string expected)
    {
        using var world = new GraphWorld(path);
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {{source}}, {"id": "text", "type": "SetText", "target": "label"}""",
            Links("start.trigger -> text.in", $"{port} -> text.text"),
            variables: """{"nothing": null}""");
        // The label starts with the text "before", so in the null row an empty result shows that
        // SetText really wrote to it.
        world.Load($$"""
            {"format": 1, "objects": [
              {"id": "label", "components": [{"type": "TextLabel", "fields": {"text": "before"} }]},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{graph}} } }]}
            ]}
            """);

        world.RunFrames(1);

        Assert.Equal(expected, world.Object("label").GetComponent<TextLabel>()!.Text);
        // Null is an accepted input here, so showing it as empty text must not leave an error in
        // the log.
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Set_active_without_a_stored_flag_turns_the_object_on(RunPath path)
    {
        using var world = new GraphWorld(path);
        var graph = Graph("""{"id": "start", "type": "OnStart"}, {"id": "show", "type": "SetActive", "target": "lamp"}""", Links("start.trigger -> show.in"));
        // The lamp starts inactive and the unit stores no active value, so only a fallback of true
        // can switch it on.
        world.Load($$"""
            {"format": 1, "objects": [
              {"id": "lamp", "active": false},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{graph}} } }]}
            ]}
            """);

        world.RunFrames(1);

        Assert.True(world.Object("lamp").IsActive);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Connected_dictionary_keys_ignore_their_stored_defaults_and_must_differ_when_read(RunPath path)
    {
        using var world = new GraphWorld(path);
        // In 'good', the link to key0 supplies "level" and so overrides the stored null, while
        // key1 uses its stored "score". In 'bad', both keys are linked to the same text, a clash
        // that appears only once the values are read, so loading must still succeed.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "level", "type": "Text", "value": "level"},
            {"id": "good", "type": "BuildDictionary", "entries": 2, "defaults": {"key0": null, "key1": "score", "value0": 3}},
            {"id": "bad", "type": "BuildDictionary", "entries": 2},
            {"id": "first", "type": "ReadDictionary"},
            {"id": "second", "type": "ReadDictionary"}
            """,
            Links("start.trigger -> first.in", "level.value -> good.key0", "good.dictionary -> first.value", "first.out -> second.in", "level.value -> bad.key0", "level.value -> bad.key1", "bad.dictionary -> second.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        // The good dictionary is read first and the bad one fails afterwards, so exactly one value
        // is recorded and one error logged. Keys keep their entry order, and value1, having
        // neither link nor default, is stored as null.
        var built = Assert.IsType<Values.OrderedDictionary>(Assert.Single(world.Reads));
        Assert.Equal(["level", "score"], built.Keys);
        Assert.Equal([3.0, null], built.Values);
        Assert.Contains("input 'key1' repeats the key 'level'; dictionary keys must be distinct", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }
}
