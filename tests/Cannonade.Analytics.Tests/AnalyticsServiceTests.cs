/*
 * Pins what AnalyticsService answers to a custom event and what it passes on. A call with a null
 * or empty name throws; other calls return an AnalyticsResult, and only those answered Ok reach
 * the sink. The checks have a fixed order that callers can see: missing name, not initialised,
 * disabled, too many parameters, value types, then payload size. Observers of CustomEventCalled
 * hear of refused calls too, after the sink has any accepted event. Each test builds its own
 * service and in-memory sink, and calls Initialize unless its absence is the point.
 */
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics.Tests;

public sealed class AnalyticsServiceTests
{
    /// <summary>One row of the result table; null parameters means the name-only form.</summary>
    public sealed record Case(
        string Description,
        AnalyticsResult Expected,
        IDictionary<string, object?>? Parameters = null,
        string Name = "level_start",
        bool Initialize = true,
        bool Enabled = true)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print every property, so that a test
        /// row is shown by its description.
        /// </summary>
        public override string ToString() => Description;
    }

    // The compact JSON of event "e" with one text parameter "k" = "": what a payload costs before its text.
    private const string OneTextParameterEnvelope = """{"name":"e","parameters":{"k":""}}""";

    /// <summary>
    /// Rows with two faults fix which one is reported, such as eleven parameters that also have a
    /// bad type. The limit rows fill the payload exactly: the envelope is 34 ASCII characters,
    /// hence 34 bytes, so a text of the maximum minus 34 lands on the limit and one more "a"
    /// exceeds it. In the next rows 2100 characters cost at least 4200 bytes, since "é" takes two
    /// bytes in UTF-8 and a quote needs an escape.
    /// </summary>
    public static TheoryData<Case> ResultCases => new()
    {
        new Case("not initialised, name only", AnalyticsResult.NotInitialized, Initialize: false),
        new Case("not initialised, dictionary", AnalyticsResult.NotInitialized, Parameters(("level", 1)), Initialize: false),
        new Case("not initialised is reported before disabled", AnalyticsResult.NotInitialized, Initialize: false, Enabled: false),
        new Case("disabled, name only", AnalyticsResult.Disabled, Enabled: false),
        new Case("disabled does not look at the parameters", AnalyticsResult.Disabled, Parameters(("bad", new object())), Enabled: false),
        new Case("ok, name only", AnalyticsResult.Ok),
        new Case("ok, dictionary", AnalyticsResult.Ok, Parameters(("level", 1), ("mode", "arcade"))),
        new Case("ok, empty dictionary stays the dictionary form", AnalyticsResult.Ok, Parameters()),
        new Case(
            "ok, ten parameters of the supported types",
            AnalyticsResult.Ok,
            Parameters(("null", null), ("text", "a"), ("flag", true), ("byte", (byte)1), ("short", (short)-2),
                ("int", 3), ("long", 4L), ("ulong", ulong.MaxValue), ("float", 1.5f), ("double", 2.25))),
        new Case(
            "ok, the remaining number types",
            AnalyticsResult.Ok,
            Parameters(("sbyte", (sbyte)-1), ("ushort", (ushort)2), ("uint", 3u), ("decimal", 3.5m))),
        new Case("ok, a dictionary that is not a Dictionary", AnalyticsResult.Ok, new SortedDictionary<string, object?> { ["a"] = 1 }),
        new Case("too many parameters", AnalyticsResult.TooManyParameters, Numbered(11, _ => 1)),
        new Case("too many parameters is reported before value types", AnalyticsResult.TooManyParameters, Numbered(11, _ => new object())),
        new Case("invalid value type: object", AnalyticsResult.InvalidValueType, Parameters(("value", new object()))),
        new Case("invalid value type: char", AnalyticsResult.InvalidValueType, Parameters(("value", 'c'))),
        new Case("invalid value type: enum", AnalyticsResult.InvalidValueType, Parameters(("value", DayOfWeek.Monday))),
        new Case("invalid value type: array", AnalyticsResult.InvalidValueType, Parameters(("value", new[] { 1, 2 }))),
        new Case("invalid value type: NaN", AnalyticsResult.InvalidValueType, Parameters(("value", double.NaN))),
        new Case("invalid value type: infinite float", AnalyticsResult.InvalidValueType, Parameters(("value", float.PositiveInfinity))),
        new Case("invalid value type is reported before payload size", AnalyticsResult.InvalidValueType,
            Parameters(("big", new string('a', 5000)), ("bad", new object()))),
        new Case("payload exactly at the limit", AnalyticsResult.Ok,
            Parameters(("k", new string('a', AnalyticsService.MaximumPayloadBytes - OneTextParameterEnvelope.Length))), Name: "e"),
        new Case("payload one byte over the limit", AnalyticsResult.PayloadTooLarge,
            Parameters(("k", new string('a', AnalyticsService.MaximumPayloadBytes - OneTextParameterEnvelope.Length + 1))), Name: "e"),
        new Case("payload counts UTF-8 bytes, not characters", AnalyticsResult.PayloadTooLarge, Parameters(("k", new string('é', 2100)))),
        new Case("payload counts escapes", AnalyticsResult.PayloadTooLarge, Parameters(("k", new string('"', 2100)))),
        new Case("payload counts keys", AnalyticsResult.PayloadTooLarge, Parameters((new string('k', 5000), 1))),
        new Case("payload too large in a dictionary that is not a Dictionary", AnalyticsResult.PayloadTooLarge,
            new SortedDictionary<string, object?> { ["k"] = new string('é', 2100) }),
        new Case("name at the length limit", AnalyticsResult.Ok, Name: new string('n', AnalyticsService.MaximumNameLength)),
        new Case("name over the length limit", AnalyticsResult.InvalidName, Name: new string('n', AnalyticsService.MaximumNameLength + 1)),
        new Case("name over the length limit, dictionary", AnalyticsResult.InvalidName, Parameters(),
            Name: new string('n', AnalyticsService.MaximumNameLength + 1)),
        new Case("name with a control character", AnalyticsResult.InvalidName, Name: "level\nstart"),
        new Case("name with spaces and accents", AnalyticsResult.Ok, Name: "Niveau réussi"),
    };

    [Theory]
    [MemberData(nameof(ResultCases))]
    public void Each_call_gets_its_result_and_only_accepted_events_reach_the_sink(Case row)
    {
        var sink = new InMemoryAnalyticsSink();
        var service = new AnalyticsService(new AnalyticsSettings { Enabled = row.Enabled }, sink);
        if (row.Initialize)
        {
            service.Initialize();
        }

        // A null in the row selects the overload without parameters; passing it to the dictionary
        // overload would throw instead. An empty dictionary still takes the second branch.
        var result = row.Parameters is null
            ? service.CustomEvent(row.Name)
            : service.CustomEvent(row.Name, row.Parameters);

        Assert.Equal(row.Expected, result);
        if (row.Expected != AnalyticsResult.Ok)
        {
            // A refused event must leave nothing behind, and without a record there is nothing
            // further to compare.
            Assert.Empty(sink.Records);
            return;
        }

        var record = Assert.Single(sink.Records);
        Assert.Equal(row.Name, record.Name);
        if (row.Parameters is null)
        {
            // The record keeps the two forms apart: null for a name alone, an empty dictionary for
            // a call that passed one.
            Assert.Null(record.Parameters);
        }
        else
        {
            Assert.NotNull(record.Parameters);
            // Compares entries, so the row with a SortedDictionary passes whatever dictionary type
            // the record holds.
            Assert.Equal(row.Parameters, record.Parameters);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData("", false)]
    [InlineData("", true)]
    public void A_missing_name_is_refused_with_an_exception_in_both_forms(string? name, bool dictionaryForm)
    {
        var calls = new List<AnalyticsCall>();
        var sink = new InMemoryAnalyticsSink();
        var service = new AnalyticsService(new AnalyticsSettings(), sink);
        // Subscribed before any call, so the empty list below shows that a refused name is not
        // reported to observers either.
        service.CustomEventCalled += calls.Add;
        service.Initialize();

        // Lets both Throws calls below share one action; the null-forgiving operator only quiets
        // the compiler and a null still reaches the service.
        void Send()
        {
            if (dictionaryForm)
            {
                service.CustomEvent(name!, Parameters(("level", 1)));
            }
            else
            {
                service.CustomEvent(name!);
            }
        }

        // Throws demands the exact type, so an empty name must give a plain ArgumentException, not
        // the ArgumentNullException derived from it.
        var exception = name is null
            ? Assert.Throws<ArgumentNullException>(Send)
            : Assert.Throws<ArgumentException>(Send);
        Assert.Equal("eventName", exception.ParamName);
        Assert.DoesNotContain('\n', exception.Message);
        Assert.Empty(calls);
        Assert.Empty(sink.Records);
    }

    [Fact]
    public void A_missing_name_is_refused_even_before_initialisation_or_when_disabled()
    {
        // Neither initialised nor enabled, so a name check placed after those states would return
        // a result here instead of throwing.
        var service = new AnalyticsService(new AnalyticsSettings { Enabled = false }, new InMemoryAnalyticsSink());

        Assert.Throws<ArgumentException>(() => service.CustomEvent(""));
        Assert.Throws<ArgumentNullException>(() => service.CustomEvent(null!, Parameters()));
    }

    [Fact]
    public void The_dictionary_form_refuses_a_null_dictionary()
    {
        var service = new AnalyticsService(new AnalyticsSettings(), new InMemoryAnalyticsSink());
        service.Initialize();

        // A null dictionary is a caller's error and is not treated as the name-only form, so the
        // service must be initialised to show that nothing else stops the call.
        var exception = Assert.Throws<ArgumentNullException>(() => service.CustomEvent("level_start", null!));

        Assert.Equal("parameters", exception.ParamName);
    }

    [Fact]
    public void Observers_see_every_call_in_order_with_its_parameters_and_result()
    {
        var calls = new List<AnalyticsCall>();
        var sink = new InMemoryAnalyticsSink();
        var service = new AnalyticsService(new AnalyticsSettings(), sink);
        // The subscription comes before Initialize so that the too-early call is observed as well.
        service.CustomEventCalled += calls.Add;
        var early = Parameters(("level", 1));
        var hit = Parameters(("score", 120));
        var crowded = Numbered(11, _ => 1);
        var empty = Parameters();

        // The only call made before Initialize; moving it below that line would make it an
        // accepted event and shift the sequence numbers.
        service.CustomEvent("too_early", early);
        service.Initialize();
        service.CustomEvent("level_start");
        service.CustomEvent("target_hit", hit);
        service.CustomEvent("crowded", crowded);
        service.CustomEvent("menu", empty);

        // Expected calls reuse the same dictionary objects that were sent, and the name-only call
        // carries null where "menu" carries an empty dictionary.
        Assert.Equal(
            [
                new AnalyticsCall("too_early", early, AnalyticsResult.NotInitialized),
                new AnalyticsCall("level_start", null, AnalyticsResult.Ok),
                new AnalyticsCall("target_hit", hit, AnalyticsResult.Ok),
                new AnalyticsCall("crowded", crowded, AnalyticsResult.TooManyParameters),
                new AnalyticsCall("menu", empty, AnalyticsResult.Ok),
            ],
            calls);
        Assert.Equal(["level_start", "target_hit", "menu"], sink.Records.Select(record => record.Name));
        // Numbers start at 1 and are used up only by accepted events: "too_early" and "crowded"
        // leave no gap.
        Assert.Equal([1L, 2L, 3L], sink.Records.Select(record => record.SequenceNumber));
    }

    [Fact]
    public void The_observer_runs_after_the_sink_has_the_event()
    {
        var sink = new InMemoryAnalyticsSink();
        var service = new AnalyticsService(new AnalyticsSettings(), sink);
        // Starts at -1 to tell the failures apart: it stays -1 if the observer is never called and
        // becomes 0 if it runs before the sink has the event.
        var recordsSeenByObserver = -1;
        service.CustomEventCalled += _ => recordsSeenByObserver = sink.Records.Count;
        service.Initialize();

        service.CustomEvent("level_start");

        Assert.Equal(1, recordsSeenByObserver);
    }

    [Fact]
    public void Accepted_events_are_stamped_with_the_game_clock_when_one_is_given()
    {
        var seconds = 0.0;
        var clocked = new InMemoryAnalyticsSink();
        var unclocked = new InMemoryAnalyticsSink();
        // The lambda reads the captured variable whenever it is called, so changing it later moves
        // this service's clock.
        var withClock = new AnalyticsService(new AnalyticsSettings(), clocked, () => seconds);
        var withoutClock = new AnalyticsService(new AnalyticsSettings(), unclocked);
        withClock.Initialize();
        withoutClock.Initialize();

        seconds = 1.5;
        withClock.CustomEvent("level_start");
        seconds = 4.25;
        withClock.CustomEvent("target_hit", Parameters());
        withoutClock.CustomEvent("level_start");

        // Each event has the time of its own call, not the 0.0 that held at Initialize. Both
        // values are exact in binary, so no tolerance is needed.
        Assert.Equal([1.5, 4.25], clocked.Records.Select(record => record.GameSeconds));
        // Without a clock the stamp is null, which keeps it distinct from an event at second zero.
        Assert.Null(Assert.Single(unclocked.Records).GameSeconds);
    }

    /// <summary>
    /// Called without entries it returns an empty dictionary, never null, which is how the tests
    /// ask for the empty dictionary form.
    /// </summary>
    private static Dictionary<string, object?> Parameters(params (string Key, object? Value)[] entries)
    {
        var parameters = new Dictionary<string, object?>();
        foreach (var (key, value) in entries)
        {
            // Add throws on a repeated key, so a mistyped test row fails while it is being built
            // instead of silently losing an entry.
            parameters.Add(key, value);
        }

        return parameters;
    }

    /// <summary>
    /// Builds distinct keys from p0 on and calls the function once per index. A count of 11 gives
    /// p0 to p10, one more than the ten parameters that the table shows as accepted.
    /// </summary>
    private static Dictionary<string, object?> Numbered(int count, Func<int, object?> value) =>
        Enumerable.Range(0, count).ToDictionary(index => $"p{index}", value);
}
