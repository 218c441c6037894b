/*
 * Checks graphs kept in files of their own and named by scene objects. Each test writes graph
 * files into the world's folder, loads a scene whose Graph components name them, and looks at the
 * definitions, the variables or the load error. Within one load a file is read once and its
 * definition shared, while variables belong to each object's instance; the next load reads the
 * file afresh. Errors must point into the graph file, both by JSON path and by a place that uses
 * ids.
 */
namespace Cannonade.Graphs.Tests.Loading;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>Graph files named by many objects: read once per scene load, run per object.</summary>
public sealed class GraphFileTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives each object one Graph component whose graph field is a file name in a string, where an
    /// inline graph would be an object.
    /// </summary>
    private static string SceneNaming(params (string Id, string File)[] objects) =>
        $$"""{"format": 1, "objects": [{{string.Join(", ", objects.Select(o => $$$"""{"id": "{{{o.Id}}}", "components": [{"type": "Graph", "fields": {"graph": "{{{o.File}}}"}}]}"""))}}]}""";

    /// <summary>
    /// Each 'hit' event adds step to 'hits', so a step of 5 takes it from 0 to 5, and then switches
    /// off the object 'lamp'. That target is an id in the scene, so the scenes that use this graph
    /// include a 'lamp'.
    /// </summary>
    private static string Counting(double step) => Graph(
        $$"""
        {"id": "hit", "type": "CustomEvent", "name": "hit"},
        {"id": "set", "type": "SetGraphVariable", "variable": "hits"},
        {"id": "get", "type": "GetGraphVariable", "variable": "hits"},
        {"id": "plus", "type": "Add", "defaults": {"b": {{step}} } },
        {"id": "light", "type": "SetActive", "target": "lamp", "defaults": {"active": false} }
        """,
        Links("hit.trigger -> set.in", "get.value -> plus.a", "plus.result -> set.value", "set.out -> light.in"),
        variables: """{"hits": 0}""");

    /// <summary>
    /// The rows give the graphs named in object order, the file made bad, and the files expected in
    /// the list. "./a.graph.json" counts as the file already read. In the last row b fails the
    /// load: b itself is listed, but c, which comes after it, is not.
    /// </summary>
    [Theory]
    [InlineData("a.graph.json b.graph.json ./a.graph.json b.graph.json", "", "level.scene.json a.graph.json b.graph.json")]
    [InlineData("a.graph.json inline b.graph.json", "", "level.scene.json a.graph.json b.graph.json")]
    [InlineData("a.graph.json b.graph.json c.graph.json", "b.graph.json", "level.scene.json a.graph.json b.graph.json")]
    public void A_load_tells_each_file_it_read_once_in_the_order_first_read_and_so_far_when_it_fails(string named, string broken, string read)
    {
        foreach (var file in new[] { "a.graph.json", "b.graph.json", "c.graph.json" })
        {
            // The broken file is valid JSON with an unknown unit type, so it has been read by the
            // time the load fails and belongs in the list.
            world.WriteFile(file, Graph(file == broken ? """{"id": "x", "type": "NoSuchUnit"}""" : """{"id": "start", "type": "OnStart"}"""));
        }

        var objects = named.Split(' ').Select((file, i) => ($"o{i}", file)).ToArray();
        // An inline graph goes in as a JSON object and a file name as a quoted string. The inline
        // one adds no entry of its own, since its source is the scene file.
        var scene = $$"""{"format": 1, "objects": [{{string.Join(", ", objects.Select(o => $$$"""{"id": "{{{o.Item1}}}", "components": [{"type": "Graph", "fields": {"graph": {{{(o.file == "inline" ? Graph("") : $"\"{o.file}\"")}}}}}]}"""))}}]}""";
        List<string> filesRead = [];
        if (broken.Length == 0)
        {
            filesRead = [.. world.Load(scene).Scene.SourceFiles];
        }
        else
        {
            // A failed load returns no scene to ask, so the files read so far come back through
            // the list passed in.
            world.LoadFailure(scene, filesRead);
        }

        Assert.Equal(read.Split(' ').Select(file => Path.Combine(world.Folder, file)), filesRead);
    }

    [Fact]
    public void Objects_naming_one_file_share_its_definition_and_each_run_their_own_instance()
    {
        world.WriteFile("count.graph.json", Counting(1));

        // Object c spells the path with "./" and must still get the same definition as a and b.
        world.Load(SceneNaming(("a", "count.graph.json"), ("b", "count.graph.json"), ("c", "./count.graph.json"), ("lamp", "count.graph.json")));
        world.Raise("a", "hit");
        world.Raise("a", "hit");
        world.Raise("b", "hit");

        var definition = world.Graph("a").Definition;
        Assert.Same(definition, world.Graph("b").Definition);
        Assert.Same(definition, world.Graph("c").Definition);
        // The raises were two on a, one on b and none on c. A shared variable would show 3 for all
        // of them.
        Assert.Equal([2.0, 1.0, 0.0], new[] { "a", "b", "c" }.Select(id => world.Graph(id).GetVariable("hits")));
        Assert.False(world.Object("lamp").IsActive);
    }

    [Fact]
    public void Each_scene_load_reads_the_file_again_and_resolves_ids_among_its_own_objects()
    {
        world.WriteFile("count.graph.json", Counting(1));
        world.Load(SceneNaming(("a", "count.graph.json"), ("lamp", "count.graph.json")));
        var first = world.Graph("a").Definition;

        // The same file name now holds a step of 5, so a definition kept from the first load would
        // count 1 instead.
        world.WriteFile("count.graph.json", Counting(5));
        world.Load(SceneNaming(("a", "count.graph.json"), ("lamp", "count.graph.json")));
        world.Raise("a", "hit");

        Assert.NotSame(first, world.Graph("a").Definition);
        // One hit from a fresh 0 gives 5, so neither the old step nor an old count is carried
        // over.
        Assert.Equal(5.0, world.Graph("a").GetVariable("hits"));
        Assert.False(world.Object("lamp").IsActive);
    }

    [Fact]
    public void A_bad_file_named_twice_fails_the_load_at_its_first_use()
    {
        var file = world.WriteFile("bad.graph.json", Graph("""{"id": "x", "type": "Teleport"}"""));

        var error = world.LoadFailure(SceneNaming(("a", "bad.graph.json"), ("b", "bad.graph.json")));

        // The error names the graph file, not the scene that refers to it, and its JSON path
        // starts at that file's root.
        Assert.Equal(file, error.File);
        Assert.Equal("$.units[0].type", error.JsonPath);
    }

    /// <summary>
    /// JsonPath counts positions from zero, while Place uses what a person can search for: the
    /// unit's id, or the two ends of the connection. In the second row the connection leads to a
    /// unit 'gone' that the file does not have.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": \"go\", \"type\": \"CustomEvent\", \"name\": \"go\"}, {\"id\": \"jump\", \"type\": \"Teleport\"}", "", "$.units[1].type", "units['jump'].type")]
    [InlineData("{\"id\": \"go\", \"type\": \"CustomEvent\", \"name\": \"go\"}", "{\"from\": {\"unit\": \"go\", \"port\": \"trigger\"}, \"to\": {\"unit\": \"gone\", \"port\": \"in\"}}", "$.connections[0].to.unit", "connections['go'.trigger -> 'gone'.in].to.unit")]
    public void An_error_in_a_graph_file_names_the_unit_by_its_id_and_a_connection_by_its_ends(string units, string connections, string jsonPath, string place)
    {
        world.WriteFile("bad.graph.json", Graph(units, connections));

        var error = world.LoadFailure(SceneNaming(("a", "bad.graph.json")));

        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Equal(place, error.Place);
        Assert.EndsWith($" (at {place})", error.Message, StringComparison.Ordinal);
    }
}
