/*
 * Runs the AnalyticsCustomEvent unit inside a small graph and checks its ports, what it sends,
 * what it logs and whether the flow goes on. Each test builds its own AnalyticsWorld, whose Run
 * loads the graph and plays one frame. The outcome is then read from four places: calls seen by
 * the service, records that reached the sink, log lines, and the "continued" variable set after
 * "send". A failure before the send leaves the first two empty and stops the flow, while a refused
 * send still lets it continue.
 */
namespace Cannonade.Game.Tests.Analytics;

using Cannonade.Analytics;
using Cannonade.Game.Analytics;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;
using Microsoft.Extensions.Logging;

public sealed class AnalyticsCustomEventTests
{
    /// <summary>
    /// The fragments begin with a comma because Run pastes them after entries already in the JSON
    /// arrays. ToParameters works only beside a unit whose id is "dictionary".
    /// </summary>
    private const string EmptyDictionary = """, {"id": "dictionary", "type": "BuildDictionary", "entries": 0}""";
    private const string ToParameters = ", " + """{"from": {"unit": "dictionary", "port": "dictionary"}, "to": {"unit": "send", "port": "parameters"}}""";

    [Fact]
    public void Is_filed_as_analytics_event_send_custom_event()
    {
        using var world = new AnalyticsWorld();

        Assert.True(world.Units.TryGetType(nameof(AnalyticsCustomEvent), out var type));
        Assert.Equal(typeof(AnalyticsCustomEvent), type.ClrType);
        Assert.Equal(new UnitCatalogueEntry("Analytics", "Event", "Send Custom Event"), type.Catalogue);
    }

    [Fact]
    public void Defines_in_output_id_and_parameters_with_their_types_and_defaults()
    {
        using var world = new AnalyticsWorld();
        var unit = world.Run("""{"id": "level_start"}""").Unit;

        Assert.Equal(["in"], unit.ControlInputs.Select(port => port.Key));
        Assert.Equal(["output"], unit.ControlOutputs.Select(port => port.Key));
        Assert.Equal(["id", "parameters"], unit.ValueInputs.Select(port => port.Key));
        Assert.Empty(unit.ValueOutputs);
        // The Same checks tie each property to its place in the port lists, so swapping two ports
        // in the definition fails here even if the types still match.
        Assert.Same(unit.input, unit.ControlInputs[0]);
        Assert.Same(unit.output, unit.ControlOutputs[0]);
        Assert.Same(unit.idInput, unit.ValueInputs[0]);
        Assert.Same(unit.eventDataInput, unit.ValueInputs[1]);

        Assert.Equal(typeof(string), unit.idInput.ValueType);
        Assert.Equal(typeof(OrderedDictionary), unit.eventDataInput.ValueType);
        Assert.True(unit.eventDataInput.HasDefault);
        Assert.Null(unit.eventDataInput.DefaultValue);
        Assert.Equal([(unit.input, unit.output)], unit.Successions.Select(succession => (succession.Input, succession.Output)));
    }

    /// <summary>
    /// Run without arguments gives "send" no defaults, so its flow fails at "id"; only the port's
    /// definition is examined here.
    /// </summary>
    [Fact]
    public void Id_has_no_default_of_its_own()
    {
        using var world = new AnalyticsWorld();
        var unit = world.Run().Unit;

        Assert.False(unit.idInput.HasDefault);
    }

    /// <summary>
    /// An empty dictionary still selects the dictionary form, giving an empty array, while no
    /// dictionary gives null. In the third case the port is connected, but the graph variable
    /// "nothing" holds null, so the name-only form is used: a connection alone does not decide it.
    /// </summary>
    [Theory]
    [InlineData("parameters unconnected", "", "", false)]
    [InlineData("parameters from an empty dictionary", EmptyDictionary, ToParameters, true)]
    [InlineData(
        "parameters from a source that yields no dictionary",
        """, {"id": "nothing", "type": "GetGraphVariable", "variable": "nothing"}""",
        """, {"from": {"unit": "nothing", "port": "value"}, "to": {"unit": "send", "port": "parameters"}}""",
        false)]
    public void Dictionary_form_is_chosen_by_the_presence_of_a_dictionary_alone(string scenario, string units, string connections, bool dictionaryForm)
    {
        using var world = new AnalyticsWorld();
        world.Run("""{"id": "level_start"}""", units, connections);

        var sent = Assert.Single(world.Sent);
        Assert.Equal("level_start", sent.Name);
        Assert.Equal(AnalyticsResult.Ok, sent.Result);
        if (dictionaryForm)
        {
            Assert.Empty(Assert.IsType<KeyValuePair<string, object?>[]>(sent.Parameters));
            Assert.Empty(Assert.Single(world.Sink.Records).Parameters!);
        }
        else
        {
            Assert.True(sent.Parameters is null, scenario);
            Assert.Null(Assert.Single(world.Sink.Records).Parameters);
        }

        Assert.True(world.Continued);
    }

    /// <summary>
    /// Entry 1 has the number 7 as its key and is dropped; the null under "alpha" is kept. "zeta"
    /// stays ahead of "alpha", so the order is that of the entries, not the alphabet. The JSON 3
    /// arrives as the double 3.0.
    /// </summary>
    [Fact]
    public void Only_text_keys_are_copied_in_order_with_their_values_null_included()
    {
        using var world = new AnalyticsWorld();
        world.Run(
            """{"id": "shot"}""",
            """
            , {"id": "dictionary", "type": "BuildDictionary", "entries": 4, "defaults": {
                "key0": "zeta", "value0": "one",
                "key1": 7, "value1": "dropped",
                "key2": "alpha", "value2": null,
                "key3": "score", "value3": 3}}
            """,
            ToParameters);

        var sent = Assert.Single(world.Sent);
        Assert.Equal(
            [new("zeta", "one"), new("alpha", null), new("score", 3.0)],
            sent.Parameters!);
        Assert.Equal(AnalyticsResult.Ok, sent.Result);
        Assert.Empty(world.Log.Errors);
        Assert.True(world.Continued);
    }

    /// <summary>
    /// The port named in the error tells the cases apart. An unconnected "id" without a default
    /// fails when that port is read, so "id" is reported. A source yielding null, or an empty name,
    /// gets past the read and fails inside the unit's action, which is reported at "in".
    /// </summary>
    [Theory]
    [InlineData("id unconnected", "{}", "", "", "id")]
    // Read order: an unconnected "id" fails before a failing "parameters" source is read.
    [InlineData(
        "id unconnected, parameters from a failing source",
        "{}",
        """, {"id": "unset", "type": "GetSceneVariable", "variable": "never set"}""",
        """, {"from": {"unit": "unset", "port": "value"}, "to": {"unit": "send", "port": "parameters"}}""",
        "id")]
    [InlineData(
        "id from a source yielding no text",
        "{}",
        """, {"id": "missing", "type": "GetGraphVariable", "variable": "nothing"}""",
        """, {"from": {"unit": "missing", "port": "value"}, "to": {"unit": "send", "port": "id"}}""",
        "in")]
    [InlineData("empty name", """{"id": ""}""", "", "", "in")]
    [InlineData("empty name with a dictionary", """{"id": ""}""", EmptyDictionary, ToParameters, "in")]
    public void Failure_before_the_send_ends_the_flow_with_nothing_sent_and_no_log_line(
        string scenario, string sendDefaults, string units, string connections, string failingPort)
    {
        using var world = new AnalyticsWorld();
        world.Run(sendDefaults, units, connections);

        Assert.True(world.Sent.Count == 0, scenario);
        Assert.Empty(world.Sink.Records);
        Assert.Empty(world.SendLines);
        // Single also proves that the failure is reported once, not again by a later step.
        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("unit 'send'", error, StringComparison.Ordinal);
        Assert.Contains($"at port '{failingPort}'", error, StringComparison.Ordinal);
        Assert.False(world.Continued);
    }

    /// <summary>
    /// The name "shot" is valid, so the error at "parameters" comes from the stored number 5, which
    /// is not a dictionary. Nothing is sent, not even in the name-only form.
    /// </summary>
    [Fact]
    public void Parameters_of_the_wrong_type_end_the_flow_after_the_name_is_read()
    {
        using var world = new AnalyticsWorld();
        world.Run(
            """{"id": "shot"}""",
            """
            , {"id": "store", "type": "SetSceneVariable", "variable": "parameters", "defaults": {"value": 5}}
            , {"id": "stored", "type": "GetSceneVariable", "variable": "parameters"}
            """,
            """
            , {"from": {"unit": "store", "port": "out"}, "to": {"unit": "send", "port": "in"}}
            , {"from": {"unit": "stored", "port": "value"}, "to": {"unit": "send", "port": "parameters"}}
            """,
            startsAt: "store");

        Assert.Empty(world.Sent);
        Assert.Empty(world.SendLines);
        Assert.Contains("at port 'parameters'", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
        Assert.False(world.Continued);
    }

    /// <summary>
    /// The service reports each call with its result even when it refuses it, so Sent has one entry
    /// while the sink has none. The unit treats a refusal as a normal end: it logs the usual line
    /// and leaves through "output".
    /// </summary>
    [Theory]
    [InlineData(false, true, AnalyticsResult.NotInitialized)]
    [InlineData(true, false, AnalyticsResult.Disabled)]
    public void Result_other_than_ok_still_logs_and_continues(bool initialised, bool enabled, AnalyticsResult expected)
    {
        using var world = new AnalyticsWorld(initialised, enabled);
        world.Run("""{"id": "level_start"}""", EmptyDictionary, ToParameters);

        Assert.Equal(expected, Assert.Single(world.Sent).Result);
        Assert.Empty(world.Sink.Records);
        Assert.Equal(["Send analytics event : level_start"], world.SendLines);
        Assert.Empty(world.Log.Errors);
        Assert.True(world.Continued);
    }

    /// <summary>
    /// Outer spaces and the accented letter must survive unchanged: the name is neither trimmed nor
    /// altered on its way to the service or the log.
    /// </summary>
    [Theory]
    [InlineData("level_start")]
    [InlineData(" spaced name ")]
    [InlineData("Ball Hit Target")]
    [InlineData("niveau_réussi")]
    public void Logs_exactly_the_prefix_and_the_name_sent_once_at_information_level(string name)
    {
        using var world = new AnalyticsWorld();
        // Serialize adds the quotes and escapes, so the name can stand in the JSON text whatever
        // characters it has.
        world.Run($$"""{"id": {{System.Text.Json.JsonSerializer.Serialize(name)}}}""");

        Assert.Equal(name, Assert.Single(world.Sent).Name);
        // Single over Lines, not SendLines, also rules out any other message from the engine or
        // the unit during the run.
        var line = Assert.Single(world.Log.Lines);
        Assert.Equal((LogLevel.Information, "Send analytics event : " + name), line);
        Assert.True(world.Continued);
    }
}
