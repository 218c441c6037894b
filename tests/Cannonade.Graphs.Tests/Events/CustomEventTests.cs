namespace Cannonade.Graphs.Tests.Events;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class CustomEventTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    private static string Listener(string name, int arguments = 1, string probe = "ReadObject") => Graph(
        $$"""{"id": "listen", "type": "CustomEvent", "name": "{{name}}", "arguments": {{arguments}}}, {"id": "probe", "type": "{{probe}}", "defaults": {"value": "no argument"} }""",
        arguments == 1 ? Links("listen.trigger -> probe.in", "listen.argument -> probe.value") : Links("listen.trigger -> probe.in"));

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
        Assert.Equal(("ads", raised), (world.Observer.Raised.Single().Target, world.Observer.Raised.Single().Name));
    }

    [Fact]
    public void Every_listener_on_the_target_runs_within_the_raise_and_no_other_object_hears_it()
    {
        world.Load(SceneText(
            ("ads", [Listener("done"), Listener("DONE", arguments: 0), Listener("other")]),
            ("menu", [Listener("done")])));

        world.Raise("ads", "done", "first", "second");

        Assert.Equal(["first", "no argument"], world.Reads);
        Assert.Equal(["first", "second"], world.Observer.Raised.Single().Arguments);
    }

    [Fact]
    public void A_raise_no_listener_matches_has_no_effect_but_is_observed()
    {
        world.Load(SceneText(("ads", [Listener("done")])));

        world.Raise("ads", "nobody listens", "x");

        Assert.Empty(world.Reads);
        Assert.Empty(world.Log.Lines);
        Assert.Single(world.Observer.Raised);
    }

    [Fact]
    public void A_graph_raises_on_another_object_by_id_and_on_its_own_object_by_default()
    {
        var raiser = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "toMenu", "type": "RaiseCustomEvent", "target": "menu", "arguments": 1, "defaults": {"name": "shown", "argument": 3}},
            {"id": "toSelf", "type": "RaiseCustomEvent", "defaults": {"name": "self note"}}
            """,
            Links("start.trigger -> toMenu.in", "toMenu.out -> toSelf.in"));
        world.Load(SceneText(("ads", [raiser, Listener("self note", arguments: 0)]), ("menu", [Listener("shown")])));

        world.RunFrames(1);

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

        Assert.Equal(["no argument"], world.Reads);
        Assert.Contains("raised without an argument", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }
}
