/*
 * Checks what GraphActivity remembers of running graphs and how it words values and failures. One
 * test takes its data from a real run: a session of the shipped level raises an event while the
 * activity is the flow observer, then plays frames to age the glow. Another calls the observer's
 * methods itself, and the others feed the static helpers ValueText and Cause. The session tests
 * depend on ids in the level's content, such as rules, ads, nextShot and anyLeft.
 */
namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Graphs;
using Cannonade.Session;
using Cannonade.Studio.GraphView;

public sealed class GraphActivityTests
{
    private static readonly string Level = Path.Combine(GraphFixture.Content, "scenes", "levels", "level01.json");

    /// <summary>
    /// The glow falls in a straight line over 30 frames of a sixtieth of a second: 15 frames are
    /// 0.25 s, so 1 - 0.25 / 0.5 = 0.5, and 24 frames leave 0.2. At 90 frames it must rest at 0 and
    /// not turn negative.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(15, 0.5f)]
    [InlineData(24, 0.2f)]
    [InlineData(30, 0f)]
    [InlineData(90, 0f)]
    public void A_flow_lights_the_units_it_enters_and_the_glow_fades_over_half_a_second_of_game_time(int frames, float glow)
    {
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        var rules = session.Scene.Find("rules")!;
        var graph = rules.GetComponent<GraphComponent>()!.Instance!;
        var activity = new GraphActivity(session.Scene.Clock);
        session.Graphs.FlowObserver = activity;

        // The padded, oddly cased name must still reach nextShot. Detaching the observer straight
        // after keeps flows of the later frames from lighting it again.
        session.Graphs.RaiseCustomEvent(rules, "  next SHOT ", []);
        session.Graphs.FlowObserver = null;
        for (var i = 0; i < frames; i++)
        {
            session.Loop.RunFrame(new PointerSample(Vector2.Zero, false, false));
        }

        Assert.Equal(glow, activity.Glow(graph, graph.Definition.FindUnit("nextShot")!), 3);
        Assert.Equal(0f, activity.Glow(graph, graph.Definition.FindUnit("fired")!));
    }

    [Fact]
    public void Values_and_failures_are_kept_per_running_graph()
    {
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        var rules = session.Scene.Find("rules")!.GetComponent<GraphComponent>()!.Instance!;
        var ads = session.Scene.Find("ads")!.GetComponent<GraphComponent>()!.Instance!;
        var activity = new GraphActivity(session.Scene.Clock);
        var unit = rules.Definition.FindUnit("anyLeft")!;

        activity.ValueRead(rules, "anyLeft", "a", 1.0);
        Assert.Equal("1", activity.LastValue(rules, unit, "a"));
        activity.ValueRead(rules, "anyLeft", "a", 2.0);
        activity.Failed(rules, "anyLeft", "missing input 'b'");
        // A failure without a unit must be accepted and leave anyLeft's own message in place.
        activity.Failed(rules, null, "nowhere");

        Assert.Equal(("2", "missing input 'b'"), (activity.LastValue(rules, unit, "a"), activity.Failure(rules, unit)));
        // The same unit asked for under another running graph has no value, so the graph must be
        // part of the key.
        Assert.Null(activity.LastValue(ads, unit, "a"));
        var parameters = new Cannonade.Graphs.Values.OrderedDictionary { ["level"] = 3.0 };
        activity.ValueRead(rules, "anyLeft", "b", parameters);
        Assert.Equal("{level: 3}", activity.LastValue(rules, unit, "b"));
        // The same dictionary object changes between two reads, so the kept text must follow its
        // contents, not its reference.
        parameters["level"] = 4.0;
        activity.ValueRead(rules, "anyLeft", "b", parameters);
        Assert.Equal("{level: 4}", activity.LastValue(rules, unit, "b"));
        activity.Forget(rules);
        Assert.Null(activity.Failure(rules, unit));
    }

    /// <summary>
    /// The cut counts the opening quote: 25 characters stay, then three dots, and no closing quote
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData(true, "true")]
    [InlineData(0.1, "0.1")]
    [InlineData("Level Won", "\"Level Won\"")]
    [InlineData("a very long text that goes on and on", "\"a very long text that go...")]
    public void Values_show_as_short_invariant_text(object? value, string text) =>
        Assert.Equal(text, GraphActivity.ValueText(value));

    [Fact]
    public void A_dictionary_shows_its_entries_and_an_object_its_id()
    {
        var parameters = new Cannonade.Graphs.Values.OrderedDictionary { ["level"] = 3.0, ["won"] = true };

        Assert.Equal("{level: 3, won: true}", GraphActivity.ValueText(parameters));
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        Assert.Equal("rules", GraphActivity.ValueText(session.Scene.Find("rules")));
    }

    /// <summary>
    /// The lead goes only when it is complete up to the unit's type in brackets; later brackets
    /// belong to the message and stay.
    /// </summary>
    [Theory]
    [InlineData("Graph 'rules/a.graph.json' on object 'rules' failed in unit 'sum' (Add) at port 'a': input 'a' cannot read null as double", "at port 'a': input 'a' cannot read null as double")]
    [InlineData("Graph 'g' on object 'o' failed in unit 'x' (Wait) at port 'in': (nested) text", "at port 'in': (nested) text")]
    [InlineData("missing input 'b'", "missing input 'b'")]
    [InlineData("Graph 'g' broke", "Graph 'g' broke")]
    public void A_failure_shows_its_cause_without_the_lead_the_box_already_tells(string line, string shown) =>
        Assert.Equal(shown, GraphActivity.Cause(line));
}
