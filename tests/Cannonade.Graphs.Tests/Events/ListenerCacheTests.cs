/*
 * Checks which graphs a custom event reaches while objects are loaded, copied, destroyed and kept
 * across loads. The graphs listen for a name and end in a probe that adds a value to world.Reads,
 * so the order of that list shows which listeners ran and when. Tests that take a RunPath must
 * give the same list whether graphs are compiled or interpreted. Two further tests look at the
 * cost of the runtime's memory of listeners: that it keeps no destroyed object alive, and that
 * raising on objects without graphs allocates nothing.
 */
namespace Cannonade.Graphs.Tests.Events;

using System.Runtime.CompilerServices;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>
/// The runtime keeps each object's listeners by name between raises: every raise must still reach
/// exactly the graphs a fresh walk of the object's components would, as objects come and go.
/// </summary>
public sealed class ListenerCacheTests
{
    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    /// <summary>
    /// The probe reads a fixed text, so the record names the graph that ran, whatever the raise
    /// carried.
    /// </summary>
    private static string Says(string name, string text) => Graph(
        $$"""{"id": "listen", "type": "CustomEvent", "name": "{{name}}"}, {"id": "probe", "type": "ReadText", "defaults": {"value": "{{text}}"} }""",
        Links("listen.trigger -> probe.in"));

    /// <summary>
    /// The probe reads the event's first argument, so copies that share one graph are told apart by
    /// what each raise passed.
    /// </summary>
    private static string Stores(string name) => Graph(
        $$"""{"id": "listen", "type": "CustomEvent", "name": "{{name}}", "arguments": 1}, {"id": "probe", "type": "ReadObject"}""",
        Links("listen.trigger -> probe.in", "listen.argument -> probe.value"));

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_scene_load_gives_a_new_object_of_the_same_id_its_own_listeners_and_a_persistent_one_keeps_its_own(RunPath path)
    {
        using var world = new GraphWorld(path);
        world.Load(SceneText(("ads", [Says("done", "old ads")]), ("menu", [Says("done", "old menu")])));
        // Held here because, after the second load, the id "ads" finds the new object.
        var oldAds = world.Object("ads");
        world.Raise("ads", "done");
        world.Raise("menu", "done");
        // A persistent object outlives the load, and the id "menu" still finds it rather than the
        // new scene's menu.
        world.Object("menu").IsPersistent = true;

        // "DONE" answers a raise of "done" as well: names match whatever their case, and both
        // graphs run in component order.
        world.Load(SceneText(("ads", [Says("done", "new ads"), Says("DONE", "new ads again")]), ("menu", [Says("done", "new menu")])));
        world.Raise("ads", "done");
        world.Raise("menu", "done");
        // The replaced object must stay silent: this raise adds no sixth entry and logs no error.
        world.Runtime.RaiseCustomEvent(oldAds, "done", []);

        Assert.Equal(["old ads", "old menu", "new ads", "new ads again", "old menu"], world.Reads);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Copies_of_a_template_hear_their_own_raises_as_others_are_made_and_destroyed(RunPath path)
    {
        using var world = new GraphWorld(path);
        world.Load($$"""{"format": 1, "templates": [{"id": "ball", "components": [{"type": "Graph", "fields": {"graph": {{Stores("hit")}} } }]}]}""");
        var template = world.Templates.Single();
        var first = world.Scene.Instantiate(template);
        var second = world.Scene.Instantiate(template);
        const string name = "hit";

        world.Runtime.RaiseCustomEvent(first, name, ["first"]);
        world.Runtime.RaiseCustomEvent(second, name, ["second"]);
        world.Scene.Destroy(first);
        world.RunFrames(1);
        var third = world.Scene.Instantiate(template);
        // A raise on a destroyed copy reaches nothing, even though the same copy was heard before.
        world.Runtime.RaiseCustomEvent(first, name, ["first, destroyed"]);
        world.Runtime.RaiseCustomEvent(third, name, ["third"]);
        // The template itself is no live object, so its graph does not answer, though its copies
        // do.
        world.Runtime.RaiseCustomEvent(template, name, ["the template"]);
        world.Runtime.RaiseCustomEvent(second, name, ["second again"]);

        Assert.Equal(["first", "second", "third", "second again"], world.Reads);
    }

    [Fact]
    public void Destroyed_copies_once_raised_on_are_not_kept_alive_by_the_runtime()
    {
        using var world = new GraphWorld();
        world.Load($$"""{"format": 1, "templates": [{"id": "ball", "components": [{"type": "Graph", "fields": {"graph": {{Says("hit", "hit")}} } }]}]}""");

        var copies = RaiseOnCopiesThenDestroyThem(world, count: 3);
        world.RunFrames(1);
        // The second collection frees what finalizers still held during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Shows that each copy's listener was found and run, so the runtime had its chance to hold
        // on to the copy.
        Assert.Equal(["hit", "hit", "hit"], world.Reads);
        Assert.All(copies, copy => Assert.False(copy.TryGetTarget(out _)));
    }

    // Apart, so that no local of the test keeps a copy alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject>[] RaiseOnCopiesThenDestroyThem(GraphWorld world, int count)
    {
        // Weak references let the test ask about the copies without keeping them alive itself.
        var copies = new WeakReference<SceneObject>[count];
        for (var i = 0; i < count; i++)
        {
            var copy = world.Scene.Instantiate(world.Templates.Single());
            // The raise comes before Destroy, while the copy is live and its listener can be
            // found.
            world.Runtime.RaiseCustomEvent(copy, "hit", []);
            world.Scene.Destroy(copy);
            copies[i] = new(copy);
        }

        return copies;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_listener_that_destroys_its_object_lets_its_own_graph_finish_the_raise_but_not_the_graphs_after_it(RunPath path)
    {
        using var world = new GraphWorld(path);
        // Two listeners for "go" share this graph. The first destroys the object and must still go
        // on to its next unit; the second must still run, since it belongs to the graph already
        // being served.
        var destroyer = Graph(
            """
            {"id": "listen", "type": "CustomEvent", "name": "go"},
            {"id": "destroy", "type": "Invoke", "component": "SelfDestruct", "method": "Destroy"},
            {"id": "after", "type": "ReadText", "defaults": {"value": "after destroying"}},
            {"id": "again", "type": "CustomEvent", "name": "go"},
            {"id": "second", "type": "ReadText", "defaults": {"value": "same graph"}}
            """,
            Links("listen.trigger -> destroy.in", "destroy.out -> after.in", "again.trigger -> second.in"));
        // Component order decides the result: "before" runs ahead of the destroying graph, while
        // "next graph" comes after it and must not run.
        world.Load($$"""
            {"format": 1, "objects": [
              {"id": "ads", "components": [
                {"type": "Graph", "fields": {"graph": {{Says("go", "before")}} } },
                {"type": "SelfDestruct"},
                {"type": "Graph", "fields": {"graph": {{destroyer}} } },
                {"type": "Graph", "fields": {"graph": {{Says("go", "next graph")}} } }
              ]},
              {"id": "menu", "components": [{"type": "Graph", "fields": {"graph": {{Says("go", "menu")}} } }]}
            ]}
            """);
        // Taken before the raise, because world.Raise looks objects up by id and throws when it
        // finds none.
        var ads = world.Object("ads");

        world.Raise("ads", "go");
        world.Runtime.RaiseCustomEvent(ads, "go", []);
        // Another object's listener still answers after the destruction.
        world.Raise("menu", "go");

        Assert.Equal(["before", "after destroying", "same graph", "menu"], world.Reads);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Raises_alternating_between_objects_and_names_each_reach_their_own_listeners(RunPath path)
    {
        using var world = new GraphWorld(path);
        world.Load(SceneText(("ads", [Says("shown", "ads shown"), Says("closed", "ads closed")]), ("menu", [Says("shown", "menu shown")])));

        // Six raises give five reads: "menu" has no listener for "closed". " SHOWN" still reaches
        // "shown", so outer white space and case do not matter.
        foreach (var (id, name) in new[] { ("ads", "shown"), ("menu", "shown"), ("ads", "closed"), ("menu", "closed"), ("ads", " SHOWN"), ("ads", "shown") })
        {
            world.Raise(id, name);
        }

        Assert.Equal(["ads shown", "menu shown", "ads closed", "ads shown", "ads shown"], world.Reads);
    }

    [Fact]
    public void Raising_on_objects_without_graph_components_allocates_nothing()
    {
        using var world = new GraphWorld();
        // "ads" does listen for "done", so the name is in use in the scene while the two plain
        // objects have no listener for it.
        world.Load(SceneText(("ads", [Says("done", "ads")]), ("plain", []), ("otherPlain", [])));
        var plain = world.Object("plain");
        var other = world.Object("otherPlain");
        // One array serves all the raises, so the loop makes no argument arrays that would be
        // counted.
        object?[] none = [];
        // Warmed first, and the two taken in turn, so neither is the last raise's target.
        world.Runtime.RaiseCustomEvent(plain, "done", none);
        world.Runtime.RaiseCustomEvent(other, "done", none);
        // The test's observer keeps every raise: its list grows before, not during, the count.
        world.Observer.Raised.Capacity = 1000;

        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.Runtime.RaiseCustomEvent(plain, "done", none);
            world.Runtime.RaiseCustomEvent(other, "done", none);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
