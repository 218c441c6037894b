/*
 * Checks that a graph which cannot run is refused while the scene loads, with an error that names
 * the file, the JSON path and the problem. The table BadGraphs feeds two theories: the same graph
 * text is once embedded in the scene and once written to a file of its own, and only the file and
 * the path's prefix may differ. Further tests cover malformed JSON and fields that name no usable
 * graph file. The last two go the other way: they load graphs that the search for loops has to
 * accept, and run them for a frame to show that they work.
 */
namespace Cannonade.Graphs.Tests.Loading;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class GraphLoaderErrorTests : IDisposable
{
    /// <summary>
    /// These constants are bare unit entries without the surrounding array. Rows join them with
    /// commas, and their position gives the index in the expected path: in "Start, Probe" the probe
    /// is $.units[1].
    /// </summary>
    private const string Start = """{"id": "start", "type": "OnStart"}""";
    /// <summary>
    /// Has a control input "in" and a numeric value input "value", so a row can miswire either
    /// kind; the message for a wrong port lists both.
    /// </summary>
    private const string Probe = """{"id": "probe", "type": "ReadDouble"}""";
    /// <summary>
    /// Has a value output and no inputs, which the row connecting into number.value relies on: its
    /// message ends in "expected an input: none".
    /// </summary>
    private const string Number = """{"id": "number", "type": "Number", "value": 1}""";

    /// <summary>
    /// xUnit creates the class anew for each case, so a row of BadGraphs never loads into a world
    /// that another row has used.
    /// </summary>
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row holds a label for the fault, the graph's JSON, the path counted from the graph's
    /// own root and a part of the expected problem text. Where connections are at odds, the path
    /// points at the later one: two sources for probe.value are reported at $.connections[1], and
    /// the message names the first source. A loop is reported at the connection that closes it:
    /// after start -&gt; a, a -&gt; b and b -&gt; c, the link c -&gt; a has index 3. The long
    /// default 9223372036854775808 is 2^63, one above long.MaxValue.
    /// </summary>
    public static TheoryData<string, string, string, string> BadGraphs() => new()
    {
        {
            "unknown unit type",
            Graph("""{"id": "x", "type": "Teleport"}"""),
            "$.units[0].type", "unknown unit type 'Teleport'; expected a registered unit type (docs/graph-format.md lists them)"
        },
        {
            "unit type in the wrong case",
            Graph("""{"id": "x", "type": "settext"}"""),
            "$.units[0].type", "unknown unit type 'settext'; expected a registered unit type such as 'SetText' (docs/graph-format.md lists them)"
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
            "an unknown key of the graph",
            """{"format": 1, "units": [], "colour": "red"}""",
            "$.colour", "unknown key 'colour'; expected one of: format, units, connections, variables"
        },
        {
            "variables that are not an object",
            """{"format": 1, "variables": [1], "units": []}""",
            "$.variables", "expected an object, found"
        },
        {
            "units that are not an array",
            """{"format": 1, "units": {}}""",
            "$.units", "expected an array, found"
        },
        {
            "defaults that are not an object",
            Graph("""{"id": "add", "type": "Add", "defaults": [1]}"""),
            "$.units[0].defaults", "expected an object, found"
        },
        {
            "connections that are not an array",
            """{"format": 1, "units": [], "connections": {}}""",
            "$.connections", "expected an array, found"
        },
        {
            "a connection that is not an object",
            """{"format": 1, "units": [], "connections": [1]}""",
            "$.connections[0]", "expected an object, found"
        },
        {
            "a connection end that is not an object",
            Graph(Start, """{"from": "start.trigger", "to": {"unit": "start", "port": "trigger"}}"""),
            "$.connections[0].from", "expected an object, found"
        },
        {
            "an empty unit id",
            Graph("""{"id": "", "type": "OnStart"}"""),
            "$.units[0].id", "expected a unit id, found an empty string"
        },
        {
            "a default for a unit without value inputs",
            Graph("""{"id": "start", "type": "OnStart", "defaults": {"x": 1}}"""),
            "$.units[0].defaults.x", "unknown value input 'x' of unit 'start' (OnStart); expected one of: none"
        },
        {
            "a null default for a number",
            Graph("""{"id": "add", "type": "Add", "defaults": {"a": null}}"""),
            "$.units[0].defaults.a", "expected a double value, found null"
        },
        {
            "a number default for a flag",
            Graph("""{"id": "show", "type": "SetActive", "defaults": {"active": 1}}"""),
            "$.units[0].defaults.active", "expected true or false, found the number 1"
        },
        {
            "a number default for a dictionary",
            Graph("""{"id": "probe", "type": "ReadDictionary", "defaults": {"value": 3}}"""),
            "$.units[0].defaults.value", "expected an object, found the number 3"
        },
        {
            "a fraction default for a whole number",
            Graph("""{"id": "probe", "type": "ReadLong", "defaults": {"value": 9223372036854775808}}"""),
            "$.units[0].defaults.value", "expected a whole long number, found"
        },
        {
            "one control output leading to two inputs",
            Graph($"{Start}, {Probe}, {{\"id\": \"other\", \"type\": \"ReadDouble\"}}", Links("start.trigger -> probe.in", "start.trigger -> other.in")),
            "$.connections[1]", "control output 'trigger' of unit 'start' is already connected to 'probe.in'; a control output leads to one control input"
        },
        {
            "a connection into an output",
            Graph($"{Start}, {Number}", Link("start.trigger", "number.value")),
            "$.connections[0].to.port", "port 'value' of unit 'number' (Number) is an output; a connection goes from an output to an input; expected an input: none"
        },
        {
            "a connection from an unknown output",
            Graph($"{Number}, {Probe}", Link("number.nope", "probe.value")),
            "$.connections[0].from.port", "unknown port 'nope' of unit 'number' (Number); expected an output: value"
        },
        {
            "a graph variable when none is declared",
            Graph("""{"id": "get", "type": "GetGraphVariable", "variable": "score"}"""),
            "$.units[0].variable", "unknown graph variable 'score'; declared: none"
        },
        {
            "a unit wired back into itself",
            Graph("""{"id": "start", "type": "OnStart"}, {"id": "again", "type": "ReadTextOrFallback"}""", Links("start.trigger -> again.in", "again.out -> again.in")),
            "$.connections[1]", "expected a Wait in every control loop, found the loop 'again' -> 'again' without one"
        },
        {
            "a unit entry that is not an object",
            """{"format": 1, "units": [1]}""",
            "$.units[0]", "expected an object, found"
        },
        {
            "a loop entered part way along a chain",
            Graph(
                """{"id": "first", "type": "ReadTextOrFallback"}, {"id": "second", "type": "ReadTextOrFallback"}, {"id": "third", "type": "SetActive"}""",
                Links("first.out -> second.in", "second.out -> third.in", "third.out -> second.in")),
            "$.connections[2]", "found the loop 'second' -> 'third' -> 'second' without one"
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

    /// <summary>
    /// Here the graph is an object inside the scene, so there is no graph file to name: the error
    /// has to give the scene file and lead from the scene's root down to the fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void An_inline_graph_that_cannot_run_fails_the_scene_load_naming_the_scene_file_and_path(string fault, string graph, string path, string expected)
    {
        // No frame is run. The load alone must find the fault, even one that would otherwise show
        // only while running, such as a loop without a Wait or a value computed from itself.
        var error = world.LoadFailure(SceneText(("rules", [graph])));

        // Assert.True takes a message where Assert.Equal does not, so a failing row prints its
        // label.
        Assert.True(error.File == world.ScenePath, fault);
        // One object with one component makes both indexes 0. path[1..] drops the "$" of the
        // graph's own root so that the rest can be appended: "$.units[0].type" becomes
        // "$.objects[0].components[0].fields.graph.units[0].type".
        Assert.Equal("$.objects[0].components[0].fields.graph" + path[1..], error.JsonPath);
        // Looks for a part only, because some rows stop at "found" and leave open how the
        // offending value is described.
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
        // The message puts the file and the path before the problem, separated by colons, so a log
        // line is enough to find the spot.
        Assert.StartsWith($"{world.ScenePath}: {error.JsonPath}: ", error.Message, StringComparison.Ordinal);
        // Checked for each row because the texts are put together from ids, port names and values
        // found in the graph.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Takes the same rows as the theory above, but with the graph in a file of its own. The path
    /// must then match the row as it stands, with no scene prefix, and the scene that named the
    /// file must not be blamed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_graph_file_that_cannot_run_fails_the_scene_load_naming_the_graph_file_and_path(string fault, string graph, string path, string expected)
    {
        // Written before the load, which opens it. The returned path is the one the error has to
        // report, while the scene names the file relative to its own folder.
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
        // Pins only the start of the path, since the text breaks off as JSON before the array is
        // complete and no row-like path is expected.
        Assert.StartsWith($"{graphFile}: $", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Each field is raw JSON, so the paths carry their own quotes and 42 stays a number. The test
    /// writes no graph file: the first path is refused for leading out of the scene's folder, the
    /// second stays inside but finds nothing to read, and the number is neither a path nor a graph
    /// object.
    /// </summary>
    [Theory]
    [InlineData("\"../outside.graph.json\"", "leaves it")]
    [InlineData("\"absent.graph.json\"", "expected a readable graph file at 'absent.graph.json'")]
    [InlineData("42", "expected a graph object or a relative path to a graph file, found the number 42")]
    public void A_graph_field_that_names_no_readable_graph_beside_the_scene_is_refused(string field, string expected)
    {
        // The spaces between the closing braces keep them apart from those that end the hole.
        var error = world.LoadFailure($$"""{"format": 1, "objects": [{"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {{field}} } }]}]}""");

        // No graph was read, so the fault lies in the scene: its file and the path of the field
        // are named. A fault inside a readable graph file names that file instead.
        Assert.Equal(world.ScenePath, error.File);
        Assert.Equal("$.objects[0].components[0].fields.graph", error.JsonPath);
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The loop search has to go by the successions a unit declares, not join each input with each
    /// output. Joined that way, the link from changed to reset would look like 'latch' -&gt;
    /// 'latch' and the graph would be refused. The counterpart is the Relay row in BadGraphs: a
    /// unit that declares no successions has its out -&gt; in link treated as a loop.
    /// </summary>
    [Fact]
    public void Loops_follow_the_roads_a_unit_declares_through_itself()
    {
        // "changed" leads back to "reset", which leaves through "cleared": no road returns to "changed".
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "latch", "type": "Latch"}, {"id": "done", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> latch.set", "latch.changed -> latch.reset", "latch.cleared -> done.in"));

        world.Load(SceneText(("rules", [graph])));
        world.RunFrames(1);

        // Reaching "done" takes the whole road: set, changed, reset, cleared. Its input has no
        // source or stored default, so it reads the code's "fallback".
        Assert.Equal(["fallback"], world.Reads);
    }

    /// <summary>
    /// The timeout, 20 seconds given in milliseconds, is what fails a search that follows each road
    /// separately. xUnit applies a timeout to asynchronous tests only, hence the Task.
    /// </summary>
    [Fact(Timeout = 20_000)]
    public async Task A_long_chain_of_branches_joining_again_loads_without_searching_every_road()
    {
        // Each branch's two sides meet at the next: 2^60 roads from start to end, but no loop.
        const int stages = 60;
        // Connections refer to units by id, so "end" can be listed ahead of the branches that lead
        // to it.
        var units = new List<string> { Start, """{"id": "end", "type": "ReadTextOrFallback"}""" };
        var links = new List<string> { "start.trigger -> b0.in" };
        // A stage adds two units and three connections but doubles the number of roads: b0.true
        // goes straight to b1.in, while b0.false goes through s0 to the same input. Sixty stages
        // make 122 units and 181 connections, which a search visiting each unit once gets through
        // at once.
        for (var i = 0; i < stages; i++)
        {
            // For i = 59 the next stage would be b60, which does not exist, so the last stage
            // leads to "end".
            var next = i + 1 < stages ? $"b{i + 1}.in" : "end.in";
            // The stored condition is true, so the run takes the direct side at each stage and the
            // SetActive units are never entered; they exist only to give the search a second road.
            units.Add($$"""{"id": "b{{i}}", "type": "Branch", "defaults": {"condition": true} }""");
            units.Add($$"""{"id": "s{{i}}", "type": "SetActive"}""");
            // Two connections may lead into one control input, as here into the next stage. The
            // limit of one applies to a control output, which is why each side of the branch has
            // its own.
            links.AddRange([$"b{i}.true -> {next}", $"b{i}.false -> s{i}.in", $"s{i}.out -> {next}"]);
        }

        // The load is synchronous, so it runs on a pool thread; on the test's own thread it would
        // block until done and the timeout could not cut in. It is awaited because the frame below
        // needs the loaded scene.
        await Task.Run(() => world.Load(SceneText(("rules", [Graph(string.Join(", ", units), Links([.. links]))]))), TestContext.Current.CancellationToken);
        world.RunFrames(1);

        // Exactly one read: the run passed through all the branches and entered "end" a single
        // time, however many roads join there.
        Assert.Equal(["fallback"], world.Reads);
    }
}
