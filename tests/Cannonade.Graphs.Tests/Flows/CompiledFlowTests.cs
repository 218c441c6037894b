/*
 * Checks that compiling a graph changes nothing a game can see. A test picks or builds a Scenario
 * and gives it to Run twice; Run loads it into a fresh GraphWorld, plays frames, raises events and
 * copies what happened into an Outcome, and the test compares the two outcomes field by field.
 * Counts of compiled delegates travel in the same Outcome, so a test can also tell that the
 * compiled side did not quietly fall back to interpreting. The chain test works without Run: it
 * loads one world itself and looks at single ports.
 */
namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Events;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>
/// Each graph runs twice, compiled as it loads and interpreted unit by unit: reads, sends, errors
/// and final variables must be the same, and the compiled run must really have compiled something.
/// </summary>
public sealed class CompiledFlowTests
{
    /// <summary>
    /// Counts down across frames: each pass tests count, stores count minus one, reads it with the
    /// probe and waits before going back to the branch. The branch is thus entered from the start
    /// event and from the wait. The unit "positive" gives no b and relies on its type's own
    /// default; with zero there, a count of 3 gives reads of 2, 1 and 0, after which the condition
    /// is false and the flow ends.
    /// </summary>
    private const string CountLoop = """
        {"id": "start", "type": "OnStart"},
        {"id": "check", "type": "Branch"},
        {"id": "positive", "type": "Greater"},
        {"id": "get", "type": "GetGraphVariable", "variable": "count"},
        {"id": "minusOne", "type": "Subtract", "defaults": {"b": 1}},
        {"id": "set", "type": "SetGraphVariable", "variable": "count"},
        {"id": "probe", "type": "ReadDouble"},
        {"id": "nextFrame", "type": "Wait", "defaults": {"seconds": 0}}
        """;

    /// <summary>
    /// Halves x plus 3 into x, then counts up when the new x is above 2 and down otherwise. From x
    /// 1 and count 0, with getX giving the value just stored, four raises make x 2, 2.5, 2.75 and
    /// 2.875; 2 is not above 2, so count goes -1, 0, 1, 2 and both branches are taken. The text
    /// ends without a comma because one scenario appends a probe unit to it.
    /// </summary>
    private const string BenchmarkRule = """
        {"id": "go", "type": "CustomEvent", "name": "go"},
        {"id": "getX", "type": "GetGraphVariable", "variable": "x"},
        {"id": "plus", "type": "Add", "defaults": {"b": 3}},
        {"id": "half", "type": "Multiply", "defaults": {"b": 0.5}},
        {"id": "setX", "type": "SetGraphVariable", "variable": "x"},
        {"id": "isBig", "type": "Greater", "defaults": {"b": 2}},
        {"id": "branch", "type": "Branch"},
        {"id": "getCount", "type": "GetGraphVariable", "variable": "count"},
        {"id": "up", "type": "Add", "defaults": {"b": 1}},
        {"id": "down", "type": "Subtract", "defaults": {"b": 1}},
        {"id": "setUp", "type": "SetGraphVariable", "variable": "count"},
        {"id": "setDown", "type": "SetGraphVariable", "variable": "count"}
        """;

    /// <summary>
    /// Must stay above Scenarios: static fields are initialised in textual order, and Scenarios
    /// both passes this array on and spreads it into a longer one. Placed below, the array would
    /// still be null at that point. getX feeds both the sum and the comparison, and getCount both
    /// counters, so one output with two readers is covered too.
    /// </summary>
    private static readonly string[] BenchmarkRuleLinks =
    [
        "go.trigger -> setX.in", "getX.value -> plus.a", "plus.result -> half.a", "half.result -> setX.value",
        "setX.out -> branch.in", "getX.value -> isBig.a", "isBig.result -> branch.condition",
        "branch.true -> setUp.in", "branch.false -> setDown.in", "getCount.value -> up.a", "up.result -> setUp.value",
        "getCount.value -> down.a", "down.result -> setDown.value",
    ];

    /// <summary>
    /// Keyed by the name the test takes. A repeated key would silently replace the earlier
    /// scenario, as the index form of the initialiser overwrites instead of throwing. Scenarios
    /// marked RunsWhole need at least one event with a whole run, the others must have none, so
    /// adding a probe moves the benchmark rule from the first kind to the second. The joining
    /// scenario starts at count 0 and takes the false branch twice (2, 4), then the true one twice
    /// (5, 6), so four raises cover both ways into the join. Failing scenarios belong here as well,
    /// since errors are compared like values.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["the benchmark rule with nothing after it runs whole, raised four times"] = new(
            BenchmarkRule,
            BenchmarkRuleLinks,
            """{"x": 1, "count": 0}""",
            Raises: [[], [], [], []],
            RunsWhole: true),
        ["two branches joining in one compiled unit run whole"] = new(
            """
            {"id": "go", "type": "CustomEvent", "name": "go"},
            {"id": "getCount", "type": "GetGraphVariable", "variable": "count"},
            {"id": "isBig", "type": "Greater", "defaults": {"b": 2}},
            {"id": "branch", "type": "Branch"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}},
            {"id": "plusTwo", "type": "Add", "defaults": {"b": 2}},
            {"id": "setOne", "type": "SetGraphVariable", "variable": "count"},
            {"id": "setTwo", "type": "SetGraphVariable", "variable": "count"},
            {"id": "tenfold", "type": "Multiply", "defaults": {"b": 10}},
            {"id": "join", "type": "SetGraphVariable", "variable": "joined"}
            """,
            [
                "go.trigger -> branch.in", "getCount.value -> isBig.a", "isBig.result -> branch.condition",
                "branch.true -> setOne.in", "branch.false -> setTwo.in", "getCount.value -> plusOne.a", "plusOne.result -> setOne.value",
                "getCount.value -> plusTwo.a", "plusTwo.result -> setTwo.value", "setOne.out -> join.in", "setTwo.out -> join.in",
                "getCount.value -> tenfold.a", "tenfold.result -> join.value",
            ],
            """{"count": 0, "joined": 0}""",
            Raises: [[], [], [], []],
            RunsWhole: true),
        ["a whole run with no branch condition fails as a missing input each raise"] = new(
            """{"id": "go", "type": "CustomEvent", "name": "go"}, {"id": "set", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 4}}, {"id": "branch", "type": "Branch"}""",
            ["go.trigger -> set.in", "set.out -> branch.in"],
            """{"n": 0}""",
            Raises: [[], []],
            RunsWhole: true),
        ["a whole run storing a null object into a number fails at the storing port"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "first", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "get", "type": "GetGraphVariable", "variable": "last"},
            {"id": "second", "type": "SetGraphVariable", "variable": "n"}
            """,
            ["start.trigger -> first.in", "first.out -> second.in", "get.value -> second.value"],
            """{"n": 0, "last": null}""",
            RunsWhole: true),
        ["an event argument stored with nothing after it runs whole, given or not"] = new(
            """{"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1}, {"id": "set", "type": "SetGraphVariable", "variable": "sum"}""",
            ["go.trigger -> set.in", "go.argument -> set.value"],
            """{"sum": 0}""",
            Raises: [[2.0], [], ["text"], [5]],
            RunsWhole: true),
        ["a scene variable set by a whole run and read by another flow"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "store", "type": "SetSceneVariable", "variable": "lives"},
            {"id": "three", "type": "Multiply", "defaults": {"a": 1.5, "b": 2}},
            {"id": "update", "type": "OnUpdate"},
            {"id": "read", "type": "GetSceneVariable", "variable": "lives"},
            {"id": "probe", "type": "ReadDouble"}
            """,
            ["start.trigger -> store.in", "three.result -> store.value", "update.trigger -> probe.in", "read.value -> probe.value"],
            RunsWhole: true),
        ["the benchmark rule, raised three times"] = new(
            BenchmarkRule + """, {"id": "probe", "type": "ReadDouble"}""",
            [.. BenchmarkRuleLinks, "setUp.out -> probe.in", "setDown.out -> probe.in", "getCount.value -> probe.value"],
            """{"x": 1, "count": 0}""",
            Raises: [[], [], []]),
        ["a loop over frames through a branch whose entry two outputs reach"] = new(
            CountLoop,
            [
                "start.trigger -> check.in", "get.value -> positive.a", "positive.result -> check.condition", "check.true -> set.in",
                "get.value -> minusOne.a", "minusOne.result -> set.value", "set.out -> probe.in", "get.value -> probe.value",
                "probe.out -> nextFrame.in", "nextFrame.out -> check.in",
            ],
            """{"count": 3}"""),
        ["a number literal read as an int, float, text and object"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "whole", "type": "Number", "value": 3},
            {"id": "half", "type": "Number", "value": 2.5},
            {"id": "asInt", "type": "ReadInt"},
            {"id": "asFloat", "type": "ReadFloat"},
            {"id": "asObject", "type": "ReadObject"},
            {"id": "keep", "type": "SetGraphVariable", "variable": "box"},
            {"id": "kept", "type": "GetGraphVariable", "variable": "box"},
            {"id": "asText", "type": "ReadText"}
            """,
            [
                "start.trigger -> asInt.in", "whole.value -> asInt.value", "asInt.out -> asFloat.in", "half.value -> asFloat.value",
                "asFloat.out -> asObject.in", "half.value -> asObject.value", "asObject.out -> keep.in", "half.value -> keep.value",
                "keep.out -> asText.in", "kept.value -> asText.value",
            ],
            """{"box": null}"""),
        ["a fraction read as an int fails at the reading port"] = new(
            """{"id": "start", "type": "OnStart"}, {"id": "half", "type": "Divide", "defaults": {"a": 5, "b": 2}}, {"id": "probe", "type": "ReadInt"}""",
            ["start.trigger -> probe.in", "half.result -> probe.value"]),
        ["text and booleans through object and text reads"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "word", "type": "Text", "value": "hello"},
            {"id": "yes", "type": "Boolean", "value": true},
            {"id": "text", "type": "ReadText"},
            {"id": "flag", "type": "ReadObject"},
            {"id": "keep", "type": "SetGraphVariable", "variable": "box"},
            {"id": "kept", "type": "GetGraphVariable", "variable": "box"},
            {"id": "wrong", "type": "ReadDouble"}
            """,
            [
                "start.trigger -> text.in", "word.value -> text.value", "text.out -> flag.in", "yes.value -> flag.value",
                "flag.out -> keep.in", "word.value -> keep.value", "keep.out -> wrong.in", "kept.value -> wrong.value",
            ],
            """{"box": null}"""),
        ["a null variable read as a number fails"] = new(
            """{"id": "start", "type": "OnStart"}, {"id": "get", "type": "GetGraphVariable", "variable": "last"}, {"id": "probe", "type": "ReadDouble"}""",
            ["start.trigger -> probe.in", "get.value -> probe.value"],
            """{"last": null}"""),
        ["a branch with no condition fails as a missing input"] = new(
            """{"id": "start", "type": "OnStart"}, {"id": "set", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 4}}, {"id": "branch", "type": "Branch"}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            ["start.trigger -> set.in", "set.out -> branch.in", "branch.true -> probe.in", "branch.false -> probe.in"],
            """{"n": 0}"""),
        ["a set variable with no value fails as a missing input"] = new(
            """{"id": "start", "type": "OnStart"}, {"id": "set", "type": "SetGraphVariable", "variable": "n"}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            ["start.trigger -> set.in", "set.out -> probe.in"],
            """{"n": 1}"""),
        ["an event argument read after a compiled store fails at the reading unit when not given"] = new(
            """
            {"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "count", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "keep", "type": "SetGraphVariable", "variable": "last"}
            """,
            ["go.trigger -> count.in", "count.out -> keep.in", "go.argument -> keep.value"],
            """{"n": 0, "last": "none"}""",
            Raises: [[], ["kept"], [], [null]],
            RunsWhole: true),
        ["an event argument as a branch condition, good and bad"] = new(
            """
            {"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "branch", "type": "Branch"},
            {"id": "yes", "type": "SetGraphVariable", "variable": "answer", "defaults": {"value": "yes"}},
            {"id": "no", "type": "SetGraphVariable", "variable": "answer", "defaults": {"value": "no"}},
            {"id": "count", "type": "SetGraphVariable", "variable": "n"},
            {"id": "get", "type": "GetGraphVariable", "variable": "n"},
            {"id": "plusOne", "type": "Add", "defaults": {"b": 1}}
            """,
            [
                "go.trigger -> branch.in", "go.argument -> branch.condition", "branch.true -> yes.in", "branch.false -> no.in",
                "yes.out -> count.in", "no.out -> count.in", "get.value -> plusOne.a", "plusOne.result -> count.value",
            ],
            """{"answer": "none", "n": 0}""",
            Raises: [[true], [false], ["text"], [], [1.0], [null], [true]],
            RunsWhole: true),
        ["an event argument read as a number or a scene variable by two listeners of one name"] = new(
            """
            {"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "add", "type": "Add", "defaults": {"b": 0.5}},
            {"id": "sum", "type": "SetGraphVariable", "variable": "sum"},
            {"id": "again", "type": "CustomEvent", "name": " GO ", "arguments": 1},
            {"id": "store", "type": "SetSceneVariable", "variable": "last"},
            {"id": "update", "type": "OnUpdate"},
            {"id": "read", "type": "GetSceneVariable", "variable": "last"},
            {"id": "keep", "type": "SetGraphVariable", "variable": "seen"}
            """,
            [
                "go.trigger -> sum.in", "go.argument -> add.a", "add.result -> sum.value",
                "again.trigger -> store.in", "again.argument -> store.value", "update.trigger -> keep.in", "read.value -> keep.value",
            ],
            """{"sum": 0, "seen": null}""",
            Raises: [[2], ["text"], [], [3.5f]],
            RunsWhole: true),
        ["another event's argument read by a start flow fails there, after its store"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "count", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "keep", "type": "SetGraphVariable", "variable": "last"},
            {"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "mine", "type": "SetGraphVariable", "variable": "mine"}
            """,
            ["start.trigger -> count.in", "count.out -> keep.in", "go.argument -> keep.value", "go.trigger -> mine.in", "go.argument -> mine.value"],
            """{"n": 0, "last": null, "mine": null}""",
            Raises: [["given"]],
            RunsWhole: true),
        ["an event argument inside arithmetic, good and bad"] = new(
            """
            {"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1},
            {"id": "add", "type": "Add", "defaults": {"b": 3}},
            {"id": "set", "type": "SetGraphVariable", "variable": "sum"},
            {"id": "get", "type": "GetGraphVariable", "variable": "sum"},
            {"id": "probe", "type": "ReadDouble"}
            """,
            ["go.trigger -> set.in", "go.argument -> add.a", "add.result -> set.value", "set.out -> probe.in", "get.value -> probe.value"],
            """{"sum": 0}""",
            Raises: [[2.0], ["text"], [7], [null], []]),
        ["an unset scene variable fails in the unit being entered after compiled ones"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "first", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "read", "type": "GetSceneVariable", "variable": "missing"},
            {"id": "add", "type": "Add"},
            {"id": "second", "type": "SetGraphVariable", "variable": "n"},
            {"id": "probe", "type": "ReadTextOrFallback"}
            """,
            ["start.trigger -> first.in", "first.out -> second.in", "read.value -> add.a", "add.result -> second.value", "second.out -> probe.in"],
            """{"n": 0}"""),
        ["scene variables set and read back"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "store", "type": "SetSceneVariable", "variable": "lives"},
            {"id": "three", "type": "Multiply", "defaults": {"a": 1.5, "b": 2}},
            {"id": "read", "type": "GetSceneVariable", "variable": "lives"},
            {"id": "probe", "type": "ReadDouble"}
            """,
            ["start.trigger -> store.in", "three.result -> store.value", "store.out -> probe.in", "read.value -> probe.value"]),
        ["a sequence around compiled steps and a wait"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 3},
            {"id": "setOne", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "setTwo", "type": "SetGraphVariable", "variable": "n"},
            {"id": "double", "type": "Multiply", "defaults": {"b": 2}},
            {"id": "get", "type": "GetGraphVariable", "variable": "n"},
            {"id": "probe", "type": "ReadDouble"}
            """,
            [
                "start.trigger -> steps.in", "steps.step0 -> setOne.in", "setOne.out -> wait.in", "wait.out -> setTwo.in",
                "get.value -> double.a", "double.result -> setTwo.value", "steps.step1 -> probe.in", "get.value -> probe.value", "steps.step2 -> setTwo.in",
            ],
            """{"n": 0}"""),
        ["a dictionary built from literals and sent"] = new(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "score", "type": "Add", "defaults": {"a": 40, "b": 2}},
            {"id": "name", "type": "Text", "value": "level_end"},
            {"id": "build", "type": "BuildDictionary", "entries": 1, "defaults": {"key0": "score"}},
            {"id": "send", "type": "Send"}
            """,
            ["start.trigger -> send.in", "name.value -> send.id", "score.result -> build.value0", "build.dictionary -> send.parameters"]),
    };

    /// <summary>
    /// Unit type names, put into the graph text as they stand, so each must match a type the loader
    /// knows. All six are needed because not-a-number breaks the usual rule that one comparison is
    /// the negation of another.
    /// </summary>
    public static TheoryData<string> Comparisons() =>
        new(["Equal", "NotEqual", "Less", "LessOrEqual", "Greater", "GreaterOrEqual"]);

    /// <summary>
    /// Hands over names alone, so each scenario is its own case and the test looks the rest up
    /// again.
    /// </summary>
    public static TheoryData<string> ScenarioNames() => new(Scenarios.Keys);

    /// <summary>
    /// Takes the interpreter as the reference: a scenario states no expected reads or errors, so
    /// behaviour that both runs share passes whatever it is. A scenario can therefore include a
    /// failure, such as 5 divided by 2 read as an int, and pass when both sides log the same text.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void A_compiled_graph_does_what_the_interpreter_does(string name)
    {
        var scenario = Scenarios[name];

        var compiled = Run(scenario, compiles: true);
        var interpreted = Run(scenario, compiles: false);

        // Without this, a graph in which nothing compiled would be interpreted twice and agree
        // with itself.
        Assert.True(compiled.CompiledPorts > 0);
        Assert.Equal(0, interpreted.CompiledPorts);
        // Checked both ways: a scenario marked false fails if an event gains a whole run, so a
        // change in what gets compiled shows up here even when the results agree.
        Assert.Equal(scenario.RunsWhole, compiled.WholeRuns > 0);
        Assert.Equal(0, interpreted.WholeRuns);
        Assert.Equal(interpreted.Reads, compiled.Reads);
        Assert.Equal(interpreted.Sent, compiled.Sent);
        // Compared as full text and in order, so the compiled run has to blame the same unit and
        // port as the interpreter, not just fail as often.
        Assert.Equal(interpreted.Errors, compiled.Errors);
        // Shows how far a failing flow got: a store made before the failure has to be kept or lost
        // alike in both runs.
        Assert.Equal(interpreted.Variables, compiled.Variables);
    }

    /// <summary>
    /// Catches a compiled comparison that negates its opposite or calls Equals where the
    /// interpreter does not. Under IEEE rules NaN &lt;= 1 is false, yet so is NaN &gt; 1, and NaN
    /// == NaN is false while double.Equals gives true. withNan and withSelf cover these two cases,
    /// and plain compares 1 with 2 to show that ordinary numbers agree as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Comparisons_of_not_a_number_agree(string comparison)
    {
        // Two dollar signs make single braces plain JSON and double braces an insertion. That is
        // why a space parts the two closing braces after plain's defaults: side by side they would
        // be taken for the end of an insertion and not compile.
        var scenario = new Scenario(
            $$"""
            {"id": "start", "type": "OnStart"},
            {"id": "nan", "type": "Divide"},
            {"id": "one", "type": "Number", "value": 1},
            {"id": "withNan", "type": "{{comparison}}"},
            {"id": "withSelf", "type": "{{comparison}}"},
            {"id": "plain", "type": "{{comparison}}", "defaults": {"a": 1, "b": 2} },
            {"id": "first", "type": "ReadObject"},
            {"id": "second", "type": "ReadObject"},
            {"id": "third", "type": "ReadObject"}
            """,
            [
                "start.trigger -> first.in", "nan.result -> withNan.a", "one.value -> withNan.b", "withNan.result -> first.value",
                "first.out -> second.in", "nan.result -> withSelf.a", "nan.result -> withSelf.b", "withSelf.result -> second.value",
                "second.out -> third.in", "plain.result -> third.value",
            ]);

        var compiled = Run(scenario, compiles: true);
        var interpreted = Run(scenario, compiles: false);

        Assert.True(compiled.CompiledPorts > 0);
        // The three probes are chained, so three reads mean that none of them stopped the flow,
        // and two empty lists cannot pass as equal.
        Assert.Equal(3, interpreted.Reads.Count);
        Assert.Equal(interpreted.Reads, compiled.Reads);
        // The reads already rule out a broken chain; this also rules out an error logged without
        // stopping it.
        Assert.Empty(compiled.Errors);
    }

    /// <summary>
    /// Looks at the ports themselves, where the scenario test relies on counts: a straight chain
    /// should need one delegate call from its event, not one for each unit.
    /// </summary>
    [Fact]
    public void A_chain_of_compiled_units_runs_as_one_entry_from_its_event()
    {
        using var world = new GraphWorld();
        world.Load(SceneText(("self", [Graph(
            """
            {"id": "go", "type": "CustomEvent", "name": "go"},
            {"id": "first", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 1}},
            {"id": "branch", "type": "Branch", "defaults": {"condition": true}},
            {"id": "second", "type": "SetGraphVariable", "variable": "n", "defaults": {"value": 2}}
            """,
            Links("go.trigger -> first.in", "first.out -> branch.in", "branch.true -> second.in"),
            """{"n": 0}""")])));
        // The definition holds the units with their compiled delegates, while the instance holds
        // the variable values read at the end.
        var definition = world.Graph("self").Definition;

        world.Raise("self", "go");

        // The head of the chain carries the delegate, on its first control input.
        Assert.NotNull(definition.FindUnit("first")!.ControlInputs[0].Entry);
        // Here branch is reached only from first, and second only from branch, so both run inside
        // first's delegate and get no entry of their own. An entry on either would mean the chain
        // had been split.
        Assert.Null(definition.FindUnit("branch")!.ControlInputs[0].Entry);
        Assert.Null(definition.FindUnit("second")!.ControlInputs[0].Entry);
        // n starts at 0 and first stores 1, so 2 shows that the flow went through the branch to
        // the last unit.
        Assert.Equal(2.0, world.Graph("self").GetVariable("n"));
    }

    /// <summary>
    /// Builds a new world for each call, so nothing stored or logged in one run's world is carried
    /// into the other. The order is load, three frames, raises, one more frame, then collect; both
    /// runs share it, so a difference between outcomes comes from compiling and not from timing.
    /// </summary>
    private static Outcome Run(Scenario scenario, bool compiles)
    {
        using var world = new GraphWorld(compiles);
        world.Load(SceneText(("self", [Graph(scenario.Units, Links(scenario.Links), scenario.Variables)])));
        // Start flows and zero-second waits need frames to play out: the count loop makes one
        // pass, waits, and goes on in a later frame. OnUpdate flows also run here before any
        // raise, so a scene variable that only a raise stores is read while still missing, and
        // both runs must report that alike.
        world.RunFrames(3);
        // The event raised is named go each time, so a scenario's custom events must listen for
        // that name. The array is the argument list itself: [] raises with no argument, [null]
        // with one argument that is null.
        foreach (var arguments in scenario.Raises ?? [])
        {
            world.Raise("self", "go", arguments);
        }

        // Lets OnUpdate flows see what the raises stored, such as the scene variable copied into
        // "seen".
        world.RunFrames(1);
        var instance = world.Graph("self");
        var units = instance.Definition.Units;
        // Compiling leaves delegates on the ports: Entry on control inputs, Reader on value
        // inputs. They are summed because the tests ask only whether there were some or none.
        var compiledPorts = units.Sum(unit => unit.ControlInputs.Count(port => port.Entry is not null) + unit.ValueInputs.Count(port => port.Reader is not null));
        // WholeRun sits on the event unit, so it is counted apart from the ports. Events of one
        // graph can differ, and a single one with a whole run is enough for the scenario's flag.
        var wholeRuns = units.OfType<EventUnit>().Count(unit => unit.WholeRun is not null);
        // The lists are copied before the world is disposed on return. Sends become text, so
        // dictionaries from two worlds compare by content: the last scenario gives "level_end
        // score=42", and a null dictionary gives "none". Variables follow the definition's order,
        // the same in both runs because both load the same text. Scene variables are not among
        // them, so a scenario shows those through a probe or a copy into a graph variable.
        return new Outcome(
            [.. world.Reads],
            [.. world.Sent.Select(send => $"{send.Id} {(send.Parameters is null ? "none" : string.Join(", ", send.Parameters.Select(entry => $"{entry.Key}={entry.Value}")))}")],
            [.. world.Log.Errors],
            [.. instance.Definition.Variables.Select(variable => instance.GetVariable(variable.Name))],
            compiledPorts,
            wholeRuns);
    }

    /// <summary>
    /// Raises holds one argument list per raise, so [[2.0], []] raises twice, first with a number
    /// and then with nothing; null means no raise. Variables is the JSON object of starting values,
    /// empty unless given. RunsWhole is what the compiled run must show, not a switch: Run does not
    /// read it.
    /// </summary>
    private sealed record Scenario(string Units, string[] Links, string Variables = "{}", object?[][]? Raises = null, bool RunsWhole = false);

    /// <summary>
    /// The tests compare the lists one by one, since record equality would compare them by
    /// reference. The two counts are meant to differ between the runs, which also rules out
    /// comparing whole records.
    /// </summary>
    private sealed record Outcome(List<object?> Reads, List<string> Sent, List<string> Errors, List<object?> Variables, int CompiledPorts, int WholeRuns);
}
