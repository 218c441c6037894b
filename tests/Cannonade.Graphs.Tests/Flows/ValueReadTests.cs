/*
 * Checks where a unit's value input gets its value (a connection, a stored default, the code's
 * default or nothing) and how that value converts to the port's type. Most tests load a scene with
 * the single object "self", start its graph by a frame or a raised event, and look at world.Reads,
 * world.Sent and world.Log.Errors. xUnit creates the class anew for each case, so the shared world
 * starts fresh and is disposed after it. The last test runs nothing and inspects only the loaded
 * definition.
 */
namespace Cannonade.Graphs.Tests.Flows;

using Cannonade.Graphs.Tests.Fixtures;
using Cannonade.Graphs.Values;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class ValueReadTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Starts on "go" with one argument, reads it through a probe of the given type.</summary>
    private void RunArgumentInto(string probeType, object? argument)
    {
        // An event argument has no type until it is raised, so a mismatch passes the load and
        // shows only when the probe reads it. A typed output such as Text wired to a double input
        // would already fail the load.
        var graph = Graph(
            $$"""{"id": "go", "type": "CustomEvent", "name": "go", "arguments": 1}, {"id": "probe", "type": "{{probeType}}"}""",
            Links("go.trigger -> probe.in", "go.argument -> probe.value"));
        world.Load(SceneText(("self", [graph])));
        world.Raise("self", "go", argument);
    }

    /// <summary>
    /// Rows hold the probe type, the raised argument and the value expected back. Numbers change
    /// type where nothing is lost: the int 7 reads as 7.0 and the double 3.0 as the int 3. The
    /// lower bounds count as in range, and null is accepted by the text and dictionary ports.
    /// </summary>
    public static TheoryData<string, object?, object?> Conversions() => new()
    {
        { "ReadDouble", 2.5, 2.5 },
        { "ReadFloat", 2.5, 2.5f },
        { "ReadDouble", 7, 7.0 },
        { "ReadInt", 3.0, 3 },
        { "ReadInt", -2147483648.0, int.MinValue },
        { "ReadLong", 2147483648L, 2147483648L },
        { "ReadLong", -9223372036854775808.0, long.MinValue },
        { "ReadBool", true, true },
        { "ReadText", "hello", "hello" },
        { "ReadText", null, null },
        { "ReadDictionary", null, null },
        { "ReadObject", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Values_convert_to_the_port_type(string probeType, object? argument, object? expected)
    {
        RunArgumentInto(probeType, argument);

        Assert.Empty(world.Log.Errors);
        var read = Assert.Single(world.Reads);
        Assert.Equal(expected, read);
        // Compares the runtime types as well, so a boxed int 7 cannot pass for the double 7.0. For
        // a null read both sides are null.
        Assert.Equal(expected?.GetType(), read?.GetType());
    }

    /// <summary>
    /// The number is JSON text pasted into the graph. The rows sit on the edges: 2147483647 is
    /// int.MaxValue and reads, one more does not; 9223372036854775808 is 2^63, one above
    /// long.MaxValue, and fails. 9007199254740992 is 2^53, up to which a double holds whole numbers
    /// exactly.
    /// </summary>
    public static TheoryData<RunPath, string, string, object?> NumberReads() => OnBothPaths.Rows<string, string, object?>(
        ("ReadDouble", "2.5", 2.5),
        ("ReadFloat", "2.5", 2.5f),
        ("ReadInt", "2147483647", int.MaxValue),
        ("ReadInt", "-2147483648", int.MinValue),
        ("ReadInt", "2147483648", null),
        ("ReadInt", "-2147483649", null),
        ("ReadInt", "2.5", null),
        ("ReadLong", "9007199254740992", 9007199254740992L),
        ("ReadLong", "-9223372036854775808", long.MinValue),
        ("ReadLong", "9223372036854775808", null),
        ("ReadLong", "0.5", null));

    /// <summary>A computed double read by a numeric port: whole-number ports take whole values in range only (null: the read fails).</summary>
    [Theory]
    [MemberData(nameof(NumberReads))]
    public void A_computed_number_reads_into_each_numeric_type_within_its_range(RunPath path, string probeType, string number, object? expected)
    {
        // Hides the field of the same name, because this test needs a world for the given run
        // path.
        using var world = new GraphWorld(path);
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "number", "type": "Number", "value": {{number}} }, {"id": "probe", "type": "{{probeType}}"}""",
            Links("start.trigger -> probe.in", "number.value -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        if (expected is null)
        {
            Assert.Empty(world.Reads);
            // Cuts "Read" off the probe type to get the type name used in the message: "ReadInt"
            // gives "int". The source is named as double because Number yields one, even for a
            // whole value.
            Assert.Contains($"cannot read a double value as {probeType[4..].ToLowerInvariant()}", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
        }
        else
        {
            var read = Assert.Single(world.Reads);
            Assert.Equal(expected, read);
            Assert.Equal(expected.GetType(), read!.GetType());
        }
    }

    /// <summary>
    /// The arguments include values one past the upper bound, 2147483648L for int and 2^63 for
    /// long, and a fraction for each. There is no conversion between numbers and flags in either
    /// direction, and null fails for a double although text and dictionary ports take it.
    /// </summary>
    [Theory]
    [InlineData("ReadFloat", "text", "cannot read a string value as float")]
    [InlineData("ReadLong", 2.5, "cannot read a double value as long")]
    [InlineData("ReadLong", 9223372036854775808d, "cannot read a double value as long")]
    [InlineData("ReadInt", 2147483648L, "cannot read a long value as int")]
    [InlineData("ReadBool", 1, "cannot read a int value as bool")]
    [InlineData("ReadDouble", true, "cannot read a bool value as double")]
    [InlineData("ReadDouble", "text", "cannot read a string value as double")]
    [InlineData("ReadInt", 2.5, "cannot read a double value as int")]
    [InlineData("ReadDouble", null, "cannot read null as double")]
    [InlineData("ReadText", 3.0, "cannot read a double value as string")]
    [InlineData("ReadDictionary", "text", "cannot read a string value as OrderedDictionary")]
    public void Values_that_do_not_fit_fail_naming_both_types(string probeType, object? argument, string expected)
    {
        RunArgumentInto(probeType, argument);

        Assert.Empty(world.Reads);
        var error = Assert.Single(world.Log.Errors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("unit 'probe'", error, StringComparison.Ordinal);
        Assert.Contains("port 'value'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_connected_source_wins_over_the_defaults_and_a_stored_default_over_the_code_default()
    {
        // The four probes are chained, so Reads gets one value per rule in this order: the
        // connected 4 beats the stored 9, "from file" beats the coded "fallback", "fallback"
        // applies when nothing is stored, and the dictionary input without source or default gives
        // null.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "number", "type": "Number", "value": 4},
            {"id": "connected", "type": "ReadDouble", "defaults": {"value": 9}},
            {"id": "stored", "type": "ReadTextOrFallback", "defaults": {"value": "from file"}},
            {"id": "coded", "type": "ReadTextOrFallback"},
            {"id": "nothing", "type": "ReadDictionary"}
            """,
            Links("start.trigger -> connected.in", "number.value -> connected.value", "connected.out -> stored.in", "stored.out -> coded.in", "coded.out -> nothing.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal([4.0, "from file", "fallback", null], world.Reads);
    }

    [Fact]
    public void A_stored_dictionary_default_keeps_its_order()
    {
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "probe", "type": "ReadDictionary", "defaults": {"value": {"z": 1, "a": "two", "m": null}}}""",
            Links("start.trigger -> probe.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        var dictionary = Assert.IsType<OrderedDictionary>(Assert.Single(world.Reads));
        // This is the order in the file; sorted keys would come out as a, m, z.
        Assert.Equal(["z", "a", "m"], dictionary.Keys);
        Assert.Equal([1.0, "two", null], dictionary.Values);
    }

    [Fact]
    public void A_missing_input_ends_the_entry_at_its_first_read()
    {
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "send", "type": "Send"}, {"id": "after", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> send.in", "send.output -> after.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        // The failed read of id stops Send before it sends, and its output is not followed:
        // "after" could have read its own fallback but never runs.
        Assert.Empty(world.Sent);
        Assert.Empty(world.Reads);
        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("unit 'send' (Send) at port 'id': input 'id' is not connected and has no default value", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unconnected_optional_dictionary_reads_as_null_and_a_built_one_in_order()
    {
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "plain", "type": "Send", "defaults": {"id": "level_start"}},
            {"id": "build", "type": "BuildDictionary", "entries": 2, "defaults": {"key0": "b", "value0": 1, "key1": "a"}},
            {"id": "rich", "type": "Send", "defaults": {"id": "hit"}}
            """,
            Links("start.trigger -> plain.in", "plain.output -> rich.in", "build.dictionary -> rich.parameters"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        // A key without a value stays in the dictionary with null instead of being dropped, here
        // "a". The keys keep the order of their entries, "b" before "a".
        Assert.Collection(
            world.Sent,
            send => Assert.Equal(("level_start", null), send),
            send =>
            {
                Assert.Equal("hit", send.Id);
                Assert.Equal(["b", "a"], send.Parameters!.Keys);
                Assert.Equal([1.0, null], send.Parameters.Values);
            });
    }

    [Fact]
    public void The_unit_declares_its_successions_and_ports_in_definition_order()
    {
        var graph = Graph("""{"id": "send", "type": "Send"}, {"id": "branch", "type": "Branch"}""");
        world.Load(SceneText(("self", [graph])));
        var definition = world.Graph("self").Definition;

        var send = Assert.IsType<SendProbe>(definition.FindUnit("send"));
        var succession = Assert.Single(send.Successions);
        // Compares references: the succession must hold the unit's own port objects, not equal
        // copies.
        Assert.Same(send.input, succession.Input);
        Assert.Same(send.output, succession.Output);
        Assert.Equal(["id", "parameters"], send.ValueInputs.Select(port => port.Key));
        Assert.Equal([typeof(string), typeof(OrderedDictionary)], send.ValueInputs.Select(port => port.ValueType));
        // Two for a Branch, whose one input can leave through true or false.
        Assert.Equal(2, definition.FindUnit("branch")!.Successions.Count);
    }
}
