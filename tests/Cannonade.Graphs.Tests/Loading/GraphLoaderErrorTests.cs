namespace Cannonade.Graphs.Tests.Loading;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class GraphLoaderErrorTests : IDisposable
{
    private const string Start = """{"id": "start", "type": "OnStart"}""";
    private const string Probe = """{"id": "probe", "type": "ReadDouble"}""";
    private const string Number = """{"id": "number", "type": "Number", "value": 1}""";

    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string, string, string, string> BadGraphs() => new()
    {
        {
            "unknown unit type",
            Graph("""{"id": "x", "type": "Teleport"}"""),
            "$.units[0].type", "unknown unit type 'Teleport'; expected one of: Add,"
        },
        {
            "wrong port key",
            Graph($"{Start}, {Probe}", Link("start.trigger", "probe.input")),
            "$.connections[0].to.port", "unknown port 'input' of unit 'probe' (ReadDouble); expected an input: in, value"
        },
        {
            "dangling connection",
            Graph($"{Start}, {Probe}", Link("start.trigger", "gone.in")),
            "$.connections[0].to.unit", "unknown unit 'gone'; expected one of: start, probe"
        },
        {
            "connection from an input",
            Graph($"{Start}, {Probe}", Link("probe.in", "start.trigger")),
            "$.connections[0].from.port", "port 'in' of unit 'probe' (ReadDouble) is an input; a connection goes from an output to an input"
        },
        {
            "control output into a value input",
            Graph($"{Start}, {Probe}", Link("start.trigger", "probe.value")),
            "$.connections[0].to.port", "control output 'trigger' of unit 'start' cannot lead to value input 'value'"
        },
        {
            "value output into a control input",
            Graph($"{Number}, {Probe}", Link("number.value", "probe.in")),
            "$.connections[0].to.port", "value output 'value' of unit 'number' cannot lead to control input 'in'"
        },
        {
            "two sources for one value input",
            Graph($"{Number}, {Probe}, {{\"id\": \"other\", \"type\": \"Number\", \"value\": 2}}", Links("number.value -> probe.value", "other.value -> probe.value")),
            "$.connections[1]", "value input 'value' of unit 'probe' already reads from 'number.value'; a value input has one source"
        },
        {
            "types that can never convert",
            Graph($$"""{"id": "text", "type": "Text", "value": "x"}, {{Probe}}""", Link("text.value", "probe.value")),
            "$.connections[0]", "a string output ('text.value') cannot be read as the double input 'probe.value'"
        },
        {
            "wrong default type",
            Graph("""{"id": "add", "type": "Add", "defaults": {"a": "one"}}"""),
            "$.units[0].defaults.a", "expected a number, found the string \"one\""
        },
        {
            "default for an unknown input",
            Graph("""{"id": "add", "type": "Add", "defaults": {"c": 1}}"""),
            "$.units[0].defaults.c", "unknown value input 'c' of unit 'add' (Add); expected one of: a, b"
        },
        {
            "unknown unit setting",
            Graph("""{"id": "add", "type": "Add", "colour": "red"}"""),
            "$.units[0].colour", "unknown key 'colour' of a Add unit; expected one of: id, type, defaults"
        },
        {
            "undeclared graph variable",
            Graph("""{"id": "get", "type": "GetGraphVariable", "variable": "score"}""", variables: """{"lives": 3}"""),
            "$.units[0].variable", "unknown graph variable 'score'; declared: lives"
        },
        {
            "duplicate unit id",
            Graph($"{Start}, {Start}"),
            "$.units[1].id", "expected a unique unit id, found 'start' a second time"
        },
        {
            "other format version",
            """{"format": 2, "units": []}""",
            "$.format", "expected graph format 1, found 2"
        },
        {
            "a unit wired back into itself",
            Graph("""{"id": "start", "type": "OnStart"}, {"id": "again", "type": "ReadTextOrFallback"}""", Links("start.trigger -> again.in", "again.out -> again.in")),
            "$.connections[1]", "expected a Wait in every control loop, found the loop 'again' -> 'again' without one"
        },
        {
            "a loop of three units",
            Graph(
                """{"id": "start", "type": "OnStart"}, {"id": "a", "type": "ReadTextOrFallback"}, {"id": "b", "type": "SetActive"}, {"id": "c", "type": "ReadTextOrFallback"}""",
                Links("start.trigger -> a.in", "a.out -> b.in", "b.out -> c.in", "c.out -> a.in")),
            "$.connections[3]", "found the loop 'a' -> 'b' -> 'c' -> 'a' without one"
        },
        {
            "a sequence step leading back to its own input",
            Graph(
                """{"id": "start", "type": "OnStart"}, {"id": "steps", "type": "Sequence"}, {"id": "first", "type": "ReadTextOrFallback"}""",
                Links("start.trigger -> steps.in", "steps.step0 -> first.in", "steps.step1 -> steps.in")),
            "$.connections[2]", "found the loop 'steps' -> 'steps' without one"
        },
        {
            "a loop through the false side of a branch",
            Graph(
                """{"id": "go", "type": "CustomEvent", "name": "go"}, {"id": "check", "type": "Branch", "defaults": {"condition": true}}, {"id": "again", "type": "SetActive"}, {"id": "done", "type": "ReadTextOrFallback"}""",
                Links("go.trigger -> check.in", "check.true -> done.in", "check.false -> again.in", "again.out -> check.in")),
            "$.connections[3]", "found the loop 'check' -> 'again' -> 'check' without one"
        },
        {
            "a loop through a unit that declares no successions",
            Graph("""{"id": "start", "type": "OnStart"}, {"id": "relay", "type": "Relay"}""", Links("start.trigger -> relay.in", "relay.out -> relay.in")),
            "$.connections[1]", "found the loop 'relay' -> 'relay' without one"
        },
        {
            "a value computed from itself",
            Graph("""{"id": "add", "type": "Add"}""", Link("add.result", "add.a")),
            "$.connections[0]", "expected values that are not computed from themselves, found the value loop 'add' -> 'add'"
        },
        {
            "two values computed from each other",
            Graph(
                """{"id": "start", "type": "OnStart"}, {"id": "add", "type": "Add"}, {"id": "half", "type": "Multiply"}, {"id": "probe", "type": "ReadDouble"}""",
                Links("start.trigger -> probe.in", "add.result -> probe.value", "add.result -> half.a", "half.result -> add.b")),
            "$.connections[2]", "found the value loop 'add' -> 'half' -> 'add'"
        },
        {
            "a wait of a negative stored default",
            Graph("""{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": -2}}"""),
            "$.units[1].defaults.seconds", "expected a number of at least 0, found the number -2"
        },
        {
            "a wait of a negative number literal",
            Graph("""{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait"}, {"id": "time", "type": "Number", "value": -0.5}""", Links("start.trigger -> wait.in", "time.value -> wait.seconds")),
            "$.connections[1]", "expected a number of at least 0 for input 'wait.seconds', found the Number 'time' giving -0.5"
        },
        {
            "a custom event listening for a blank name",
            Graph("""{"id": "listen", "type": "CustomEvent", "name": "  "}"""),
            "$.units[0].name", "expected an event name, found only white space"
        },
        {
            "a raise of a blank stored name",
            Graph("""{"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": " "}}"""),
            "$.units[0].defaults.name", "expected an event name, found only white space"
        },
        {
            "a dictionary key stored as null",
            Graph("""{"id": "build", "type": "BuildDictionary", "entries": 2, "defaults": {"key0": "level", "key1": null}}"""),
            "$.units[0].defaults.key1", "expected a dictionary key, found null"
        },
        {
            "a dictionary key stored twice",
            Graph("""{"id": "build", "type": "BuildDictionary", "entries": 3, "defaults": {"key0": "level", "key1": "score", "key2": "level"}}"""),
            "$.units[0].defaults.key2", "expected distinct dictionary keys, found 'level' as 'key0' already is"
        },
        {
            "missing scene for load",
            Graph("""{"id": "load", "type": "LoadScene", "scene": "missing.scene.json"}"""),
            "$.units[0].scene", "expected an existing scene file"
        },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void An_inline_graph_that_cannot_run_fails_the_scene_load_naming_the_scene_file_and_path(string fault, string graph, string path, string expected)
    {
        var error = world.LoadFailure(SceneText(("rules", [graph])));

        Assert.True(error.File == world.ScenePath, fault);
        Assert.Equal("$.objects[0].components[0].fields.graph" + path[1..], error.JsonPath);
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{world.ScenePath}: {error.JsonPath}: ", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_graph_file_that_cannot_run_fails_the_scene_load_naming_the_graph_file_and_path(string fault, string graph, string path, string expected)
    {
        var graphFile = world.WriteFile("rules.graph.json", graph);

        var error = world.LoadFailure("""{"format": 1, "objects": [{"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules.graph.json"}}]}]}""");

        Assert.True(error.File == graphFile, fault);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_malformed_graph_file_is_refused_with_its_line_and_column()
    {
        var graphFile = world.WriteFile("rules.graph.json", "{\"format\": 1,\n \"units\": [}");

        var error = world.LoadFailure("""{"format": 1, "objects": [{"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules.graph.json"}}]}]}""");

        Assert.Equal(graphFile, error.File);
        Assert.Contains("malformed JSON at line 2", error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{graphFile}: $", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("\"../outside.graph.json\"", "leaves it")]
    [InlineData("\"absent.graph.json\"", "expected a readable graph file at 'absent.graph.json'")]
    [InlineData("42", "expected a graph object or a relative path to a graph file, found the number 42")]
    public void A_graph_field_that_names_no_readable_graph_beside_the_scene_is_refused(string field, string expected)
    {
        var error = world.LoadFailure($$"""{"format": 1, "objects": [{"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{field}} } }]}]}""");

        Assert.Equal(world.ScenePath, error.File);
        Assert.Equal("$.objects[0].components[0].fields.graph", error.JsonPath);
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
    }
}
