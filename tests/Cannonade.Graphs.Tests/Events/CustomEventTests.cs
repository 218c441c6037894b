/*
 * Tests how custom events raised by name reach the CustomEvent units of graphs on a target object.
 * A raise comes from code, through world.Raise or the runtime, or from a graph through
 * RaiseCustomEvent. Listeners run before the raise returns, which is why most tests check the
 * results without stepping a frame. world.Reads holds what the listeners' probes read, and
 * world.Observer.Raised holds the raises themselves, whether or not anything listened. Several
 * tests raise one name repeatedly, so that a lookup remembered from an earlier raise cannot give a
 * stale answer.
 */
namespace Cannonade.Graphs.Tests.Events;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class CustomEventTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A graph with one listener and a probe behind it. With one argument, the probe reads what the
    /// raise passed. With none, that link is left out and the probe falls back to its default, "no
    /// argument", so the two kinds can be told apart in world.Reads.
    /// </summary>
    private static string Listener(string name, int arguments = 1, string probe = "ReadObject") => Graph(
        $$"""{"id": "listen", "type": "CustomEvent", "name": "{{name}}", "arguments": {{arguments}}}, {"id": "probe", "type": "{{probe}}", "defaults": {"value": "no argument"} }""",
        arguments == 1 ? Links("listen.trigger -> probe.in", "listen.argument -> probe.value") : Links("listen.trigger -> probe.in"));

    /// <summary>
    /// Case and white space at either end, tabs included, are ignored, whether in the listener's
    /// name or in the raised one. Space inside the name counts: a doubled or missing space is
    /// another name.
    /// </summary>
    [Theory]
    [InlineData("On Rewarded Ad Finished", "On Rewarded Ad Finished", true)]
    [InlineData("On Rewarded Ad Finished", "on rewarded ad FINISHED", true)]
    [InlineData("On Rewarded Ad Finished", "  On Rewarded Ad Finished", true)]
    [InlineData("On Rewarded Ad Finished", "On Rewarded Ad Finished \t", true)]
    [InlineData("  on rewarded ad finished ", "On Rewarded Ad Finished", true)]
    [InlineData("On Rewarded Ad Finished", "On Rewarded  Ad Finished", false)]
    [InlineData("On Rewarded Ad Finished", "OnRewardedAdFinished", false)]
    [InlineData("On Rewarded Ad Finished", "On Rewarded Ad Skipped", false)]
    [InlineData("On Rewarded Ad Finished", "On Rewarded Ad Finishe", false)]
    public void A_listener_runs_when_the_names_match_after_trimming_without_regard_to_case(string listened, string raised, bool runs)
    {
        world.Load(SceneText(("ads", [Listener(listened)])));

        world.Raise("ads", raised, "reward");

        Assert.Equal(runs ? ["reward"] : [], world.Reads);
        // The observer gets the name as it was raised, not trimmed or changed in case.
        Assert.Equal(("ads", raised), (world.Observer.Raised.Single().Target, world.Observer.Raised.Single().Name));
    }

    /// <summary>
    /// The last value is how many of the three raises, first, second and first again, should be
    /// heard. For "go on", raised as "go  on", "Go On" and "go  on", the middle one alone matches,
    /// which gives 1.
    /// </summary>
    [Theory]
    [InlineData("go", "go", "go", 3)]
    [InlineData("go", "go", "GO", 3)]
    [InlineData("go", "go", " go\t", 3)]
    [InlineData("go", "GO ", "go", 3)]
    [InlineData("go", "go", "stop", 2)]
    [InlineData("go", "stop", "go", 1)]
    [InlineData("go", "stop", "stop", 0)]
    [InlineData("go on", "go on", "go  on", 2)]
    [InlineData("go on", "go  on", "Go On", 1)]
    public void Raises_alternating_string_instances_match_as_a_fresh_comparison_would(string listened, string first, string second, int runs)
    {
        world.Load(SceneText(("ads", [Listener(listened)])));
        // Another instance of the same characters: a cache keyed by the string instance must look again.
        var copy = new string(second.AsSpan());

        world.Raise("ads", first, "first");
        world.Raise("ads", copy, "second");
        // Returns to the first instance, so an answer kept from the second name must not be used
        // for this one.
        world.Raise("ads", first, "third");

        var expected = new[] { "first", "second", "third" }.Where((_, i) => NameMatches(listened, i == 1 ? second : first));
        // Checks the row's own count against the helper first, so a mistake in the data is not
        // taken for a fault in the runtime.
        Assert.Equal(runs, expected.Count());
        Assert.Equal(expected, world.Reads);
        Assert.Equal([first, copy, first], world.Observer.Raised.Select(raise => raise.Name));
    }

    [Fact]
    public void The_same_name_raised_again_runs_its_listeners_again_and_is_observed_each_time()
    {
        world.Load(SceneText(("ads", [Listener("done"), Listener("other")])));
        const string name = " Done ";

        // The same constant, and so the same string instance, is raised three times. The changing
        // argument shows that each raise ran afresh, and that nothing but the lookup may be
        // reused.
        world.Raise("ads", name, 1);
        world.Raise("ads", name, 2);
        world.Raise("ads", name, 3);

        Assert.Equal([1, 2, 3], world.Reads);
        Assert.Equal(3, world.Observer.Raised.Count);
    }

    [Fact]
    public void A_template_copy_made_after_a_raise_hears_the_same_name()
    {
        // The space before the closing braces keeps them apart from those that end the
        // interpolated graph.
        var template = $$"""{"format": 1, "templates": [{"id": "ball", "components": [{"type": "Graph", "fields": {"graph": {{Listener("hit")}} } }]}]}""";
        world.Load(template);
        var first = world.Scene.Instantiate(world.Templates.Single());
        world.RunFrames(1);
        const string name = "hit";
        world.Runtime.RaiseCustomEvent(first, name, ["first"]);

        var second = world.Scene.Instantiate(world.Templates.Single());
        world.RunFrames(1);
        // The name was looked up before this copy existed, so what was remembered then must not
        // leave the new copy deaf.
        world.Runtime.RaiseCustomEvent(second, name, ["second"]);
        // The first copy must still hear its own raises after the second has been served.
        world.Runtime.RaiseCustomEvent(first, name, ["first again"]);

        Assert.Equal(["first", "second", "first again"], world.Reads);
    }

    [Fact]
    public void A_target_turned_off_or_destroyed_after_a_raise_runs_nothing_for_the_same_name_but_is_observed()
    {
        world.Load(SceneText(("ads", [Listener("done")])));
        var ads = world.Object("ads");
        const string name = "done";
        world.Raise("ads", name, "on");

        ads.SetActive(false);
        // Goes to the runtime with the object itself, since after Destroy the object is still
        // wanted as a target.
        world.Runtime.RaiseCustomEvent(ads, name, ["off"]);
        ads.SetActive(true);
        // Turning the object on again makes it listen again, so the inactive state must be checked
        // at the raise and not remembered with the name.
        world.Runtime.RaiseCustomEvent(ads, name, ["on again"]);
        world.Scene.Destroy(ads);
        world.Runtime.RaiseCustomEvent(ads, name, ["destroyed"]);

        Assert.Equal(["on", "on again"], world.Reads);
        // All four raises are observed, also the two that ran nothing.
        Assert.Equal(4, world.Observer.Raised.Count);
    }

    [Fact]
    public void A_listener_raising_another_name_on_its_own_object_leaves_the_outer_raise_to_finish()
    {
        // Two listeners in one graph share the name "outer" apart from case. The first raises
        // "inner" in the middle of the outer raise, and the second shows whether the outer one
        // carries on afterwards.
        var raiser = Graph(
            """
            {"id": "outer", "type": "CustomEvent", "name": "outer"},
            {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": "inner"}},
            {"id": "afterOuter", "type": "CustomEvent", "name": "OUTER"},
            {"id": "probeOuter", "type": "ReadText", "defaults": {"value": "outer"}},
            {"id": "inner", "type": "CustomEvent", "name": "inner"},
            {"id": "probeInner", "type": "ReadText", "defaults": {"value": "inner"}}
            """,
            Links("outer.trigger -> raise.in", "afterOuter.trigger -> probeOuter.in", "inner.trigger -> probeInner.in"));
        world.Load(SceneText(("ads", [raiser, Listener("outer", arguments: 0, probe: "ReadText")])));

        world.Raise("ads", "outer");
        // The second round starts with "inner" as the last name looked up, so it would go wrong if
        // the nested raise had spoilt the outer name's listeners.
        world.Raise("ads", "outer");

        // Per raise: the nested listener finishes first, then the other outer listener of the same
        // graph, then the listener in the object's second graph.
        Assert.Equal(["inner", "outer", "no argument", "inner", "outer", "no argument"], world.Reads);
        // The outer raise is observed before its listeners run, so it comes ahead of the inner
        // one.
        Assert.Equal(["outer", "inner", "outer", "inner"], world.Observer.Raised.Select(raise => raise.Name));
    }

    /// <summary>
    /// States the matching rule apart from the runtime, trimmed and ordinal without regard to case,
    /// as the yardstick for the alternating raises above.
    /// </summary>
    private static bool NameMatches(string listened, string raised) =>
        string.Equals(listened.Trim(), raised.Trim(), StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void Every_listener_on_the_target_runs_within_the_raise_and_no_other_object_hears_it()
    {
        world.Load(SceneText(
            ("ads", [Listener("done"), Listener("DONE", arguments: 0), Listener("other")]),
            ("menu", [Listener("done")])));

        world.Raise("ads", "done", "first", "second");

        // "menu" has a listener for the same name, but adds nothing here because the raise was
        // aimed at "ads".
        Assert.Equal(["first", "no argument"], world.Reads);
        // Listeners can read the first argument, while the observer receives the whole list.
        Assert.Equal(["first", "second"], world.Observer.Raised.Single().Arguments);
    }

    [Fact]
    public void A_raise_no_listener_matches_has_no_effect_but_is_observed()
    {
        world.Load(SceneText(("ads", [Listener("done")])));

        world.Raise("ads", "nobody listens", "x");

        Assert.Empty(world.Reads);
        // A name that nobody listens to is normal and must not be logged, not even as a warning.
        Assert.Empty(world.Log.Lines);
        Assert.Single(world.Observer.Raised);
    }

    [Fact]
    public void A_graph_raises_on_another_object_by_id_and_on_its_own_object_by_default()
    {
        // "toMenu" names its target and declares one argument. "toSelf" has neither, so it goes to
        // the object that holds the graph and passes no arguments.
        var raiser = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "toMenu", "type": "RaiseCustomEvent", "target": "menu", "arguments": 1, "defaults": {"name": "shown", "argument": 3}},
            {"id": "toSelf", "type": "RaiseCustomEvent", "defaults": {"name": "self note"}}
            """,
            Links("start.trigger -> toMenu.in", "toMenu.out -> toSelf.in"));
        world.Load(SceneText(("ads", [raiser, Listener("self note", arguments: 0)]), ("menu", [Listener("shown")])));

        world.RunFrames(1);

        // The menu's listener comes first because it runs inside the first raise, before the flow
        // moves on to "toSelf". The 3 in the JSON arrives as a double.
        Assert.Equal([3.0, "no argument"], world.Reads);
        Assert.Equal([("menu", "shown"), ("ads", "self note")], world.Observer.Raised.Select(raise => (raise.Target, raise.Name)));
        Assert.Equal([3.0], world.Observer.Raised[0].Arguments);
        Assert.Empty(world.Observer.Raised[1].Arguments);
    }

    [Fact]
    public void A_listener_that_reads_an_argument_the_raise_did_not_give_fails_alone()
    {
        world.Load(SceneText(("ads", [Listener("done"), Listener("done", arguments: 0)])));

        world.Raise("ads", "done");

        // The listener that wanted an argument comes first and fails, yet the one after it still
        // runs.
        Assert.Equal(["no argument"], world.Reads);
        Assert.Contains("raised without an argument", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("target")]
    [InlineData("name")]
    [InlineData("arguments")]
    public void A_raise_from_code_missing_its_target_name_or_arguments_is_refused_before_anything_runs(string missing)
    {
        world.Load(SceneText(("ads", [Listener("done")])));
        // One of the three is null in each case. The null-forgiving marks below silence the
        // compiler, so that the null reaches the runtime's own check.
        var target = missing == "target" ? null : world.Object("ads");
        var name = missing == "name" ? null : "done";
        object?[]? arguments = missing == "arguments" ? null : ["reward"];

        var refused = Assert.Throws<ArgumentNullException>(() => world.Runtime.RaiseCustomEvent(target!, name!, arguments!));

        Assert.Equal(missing, refused.ParamName);
        // Not even the observer hears of a refused raise, so the arguments have to be checked
        // before it is told.
        Assert.Empty(world.Observer.Raised);
        Assert.Empty(world.Reads);
    }
}
