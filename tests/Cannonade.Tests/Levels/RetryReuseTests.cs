/*
 * Loads scenes twice from a temporary folder and compares the results by reference: the same graph
 * definition or unit list means the work was reused, while a different scene object means the load
 * made new ones. The constructor writes a scene with one graph from a file and one inline, and
 * tests overwrite those files to play a change. A change is noticed by size and write time, so a
 * rewrite must alter at least one of them. xUnit makes a new instance for each test, which gives
 * each its own folder, and Dispose deletes it afterwards.
 */
namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Session;

/// <summary>
/// A Retry (the scene asking for itself again, as the ReloadScene unit does) reuses what the last
/// load made of files that did not change: the scene file's parse and the compiled graphs, from a
/// graph file and inline alike. The objects are new. A file that changed is read again, and what
/// it now says is what runs.
/// </summary>
public sealed class RetryReuseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-retry-").FullName;

    public RetryReuseTests()
    {
        // The folder has to exist first: writing a file does not create it.
        Directory.CreateDirectory(Path.Combine(folder, "rules"));
        WriteGraphFile(startValue: 1);
        // Two graphs on purpose: "rules" names a file beside the scene, "button" carries its graph
        // inline. Each has its own way of being kept or read again.
        File.WriteAllText(ScenePath, """
            {"format": 1, "objects": [
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/count.graph.json"}}]},
              {"id": "button", "components": [{"type": "Graph", "fields": {"graph": {"format": 1, "units": [{"id": "start", "type": "OnStart"}]}}}]}
            ]}
            """);
    }

    private string ScenePath => Path.Combine(folder, "scene.json");

    private string GraphPath => Path.Combine(folder, "rules", "count.graph.json");

    private string OtherScenePath => Path.Combine(folder, "other.json");

    /// <summary>
    /// Runs after the test method, whose using has already closed the session.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_retry_with_unchanged_files_reuses_the_compiled_graphs_with_new_objects()
    {
        using var session = Start();
        var rules = session.Scene.Find("rules")!;
        // The definitions are taken before the reload, because afterwards the ids lead to the new
        // objects.
        var before = (Definition(session, "rules"), Definition(session, "button"));

        Retry(session);

        Assert.NotSame(rules, session.Scene.Find("rules"));
        // Same instance, not merely equal content: a graph compiled again would fail here.
        Assert.Same(before.Item1, Definition(session, "rules"));
        Assert.Same(before.Item2, Definition(session, "button"));
    }

    [Theory]
    [InlineData("graph")]
    [InlineData("scene")]
    public void A_retry_after_a_file_changed_reads_it_again(string changed)
    {
        using var session = Start();
        var before = (Definition(session, "rules"), Definition(session, "button"));

        if (changed == "graph")
        {
            // From 1 to 22 changes the size as well as the write time.
            WriteGraphFile(startValue: 22);
        }
        else
        {
            // Only the inline graph has a unit named "start" in this file. The new name is as long
            // as the old, so the size stays and the write time alone tells of the change.
            File.WriteAllText(ScenePath, File.ReadAllText(ScenePath).Replace("\"start\"", "\"begin\"", StringComparison.Ordinal));
        }

        Retry(session);

        if (changed == "graph")
        {
            Assert.NotSame(before.Item1, Definition(session, "rules"));
            // Proves that the new content is what runs, not just that a new instance was made.
            Assert.Equal(22.0, Definition(session, "rules").Variables.Single().InitialValue);
            Assert.Same(before.Item2, Definition(session, "button"));
        }
        else
        {
            // The inline graph lives in the scene file: it is read again with it; the graph file is not.
            Assert.Same(before.Item1, Definition(session, "rules"));
            // The new instance must also hold the renamed unit, which the next check looks up.
            Assert.NotSame(before.Item2, Definition(session, "button"));
            Assert.NotNull(Definition(session, "button").FindUnit("begin"));
        }
    }

    [Fact]
    public void The_scene_loader_keeps_a_parse_only_while_the_file_keeps_its_size_and_write_time()
    {
        // A loader on its own, without a session, so that ParseKept can be read from each load.
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        var scene = Path.Combine(folder, "plain.json");
        File.WriteAllText(scene, """{"format": 1, "objects": [{"id": "a"}]}""");

        Assert.False(loader.Load(scene).ParseKept);
        var again = loader.Load(scene);
        Assert.True(again.ParseKept);
        // A kept parse still yields the file's objects.
        Assert.Equal("a", Assert.Single(again.Objects).Id);

        // Same size, another write time: read again.
        File.WriteAllText(scene, """{"format": 1, "objects": [{"id": "b"}]}""");
        // Moves the time five seconds on, so the two writes differ even if both fall within one
        // tick of the file system's clock.
        File.SetLastWriteTimeUtc(scene, File.GetLastWriteTimeUtc(scene).AddSeconds(5));
        var changed = loader.Load(scene);
        Assert.False(changed.ParseKept);
        Assert.Equal("b", Assert.Single(changed.Objects).Id);
    }

    [Fact]
    public void A_graph_naming_objects_is_compiled_once_and_acts_on_each_loads_own_objects()
    {
        // Replaces the constructor's files before the session starts, so the first load already
        // reads these.
        WriteNamingGraph();
        File.WriteAllText(ScenePath, NamingScene(templateX: 3));
        File.WriteAllText(OtherScenePath, NamingScene(templateX: -5));
        using var session = Start();
        var first = Definition(session, "rules");
        var label = session.Scene.Find("label")!;
        // The definition holds the very object of this scene, which is why it cannot simply be
        // handed on to the next load as it is.
        Assert.Same(label, Assert.Single(first.Objects, o => o.Id == "label"));

        Retry(session);

        // The units, and so their compiled flows, are the same; the objects they name are the new load's.
        var again = Definition(session, "rules");
        // Only the unit list is compared: the definition around it names other objects after each
        // load.
        Assert.Same(first.Units, again.Units);
        var newLabel = session.Scene.Find("label")!;
        Assert.NotSame(label, newLabel);
        Assert.Equal("set by the rules", newLabel.GetComponent<TextLabel>()!.Text);
        // The copy stands at the template's x of 3. Copy also checks that there is just one, so
        // none is left from the load before.
        Assert.Equal(3f, Copy(session).Position.X);

        // Another scene of the folder naming the same ids shares it too; its copy stands at its own template.
        session.Scene.RequestLoad(Path.GetFileName(OtherScenePath));
        // The request is carried out while frames run, and the new scene's start flow must run too
        // before the copy exists.
        session.Loop.RunFrames(2);
        Assert.Same(first.Units, Definition(session, "rules").Units);
        Assert.Equal("set by the rules", session.Scene.Find("label")!.GetComponent<TextLabel>()!.Text);
        // An x of 3 here would mean that the kept graph still copied the first scene's template.
        Assert.Equal(-5f, Copy(session).Position.X);
    }

    [Fact]
    public void A_kept_graph_naming_an_id_the_next_scene_lacks_fails_that_load_as_a_fresh_read_would()
    {
        WriteNamingGraph();
        File.WriteAllText(ScenePath, NamingScene(templateX: 3));
        // Renames the object only. The shared graph still names "label", which this scene no
        // longer has.
        File.WriteAllText(OtherScenePath, NamingScene(templateX: 3).Replace("\"id\": \"label\"", "\"id\": \"caption\"", StringComparison.Ordinal));
        using var session = Start();

        // The first scene has loaded the graph successfully, so this load meets the kept one and
        // must still look up every id it names.
        var kept = Assert.Throws<SceneLoadException>(() =>
        {
            session.Scene.RequestLoad(Path.GetFileName(OtherScenePath));
            session.Loop.RunFrames(1);
        });
        // A new session reading the same scene gives the message to compare with. Dispose would be
        // reached only if the start wrongly succeeded.
        var fresh = Assert.Throws<SceneLoadException>(() => GameSession.Start(OtherScenePath, new Vector2(1280, 720), logToConsole: false).Dispose());

        Assert.Contains("'label'", kept.Message, StringComparison.Ordinal);
        Assert.Equal(fresh.Message, kept.Message);
    }

    [Fact]
    public void A_load_from_a_kept_parse_makes_the_objects_a_fresh_read_makes()
    {
        var scene = Path.Combine(folder, "kinds.json");
        // Sets many kinds of field away from the plain case: vectors, a colour, flags, numbers,
        // text, a template and a persistent, inactive object. The last Renderer has no fields, so
        // defaults are compared too.
        File.WriteAllText(scene, """
            {"format": 1, "camera": {"orthographicSize": 7}, "physics": {"substeps": 4},
             "templates": [{"id": "crate", "position": [1, 2, 3], "components": [{"type": "Renderer", "fields": {"shape": "Sphere", "color": "#102030", "layer": 2}}]}],
             "objects": [
              {"id": "a", "position": [4, 5, 6], "rotation": [0, 0, 30], "active": false, "persistent": true,
               "components": [{"type": "TextLabel", "fields": {"text": "hello", "fontSize": 20}}, {"type": "Mover", "fields": {"travel": [1, 0, 0], "smooth": true, "seconds": 1.5}}]},
              {"id": "b", "components": [{"type": "Hinge", "fields": {"pivot": [0.5, -1], "minDegrees": -45}}, {"type": "Renderer"}]}
            ]}
            """);
        var kept = new SceneLoader(ComponentRegistry.WithEngineComponents());
        var first = kept.Load(scene);
        var again = kept.Load(scene);
        // A loader that has read nothing yet serves as the reference.
        var fresh = new SceneLoader(ComponentRegistry.WithEngineComponents()).Load(scene);

        Assert.True(again.ParseKept);
        Assert.Equal(fresh.Camera, again.Camera);
        Assert.Equal(fresh.Physics.Substeps, again.Physics.Substeps);
        Assert.Equal(Describe(fresh), Describe(again));
        // Equal in content but not shared: handing out the first load's objects again would carry
        // their changed state into the retry.
        Assert.DoesNotContain(again.Objects, o => first.Objects.Contains(o));
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level06.json")]
    [InlineData("quarry05.json")]
    public void After_a_retry_every_object_a_component_names_is_of_the_new_load(string level)
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, level), new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrames(2);
        // Objects that components name are added to the scene's own list, since a component may
        // hold one that is not in it, such as a template. ToHashSet runs the query now, before the
        // reload changes the scene.
        var before = session.Scene.Objects.Concat(NamedObjects(session.Scene).Select(pair => pair.Named)).ToHashSet();

        Retry(session);

        var named = NamedObjects(session.Scene).ToList();
        // Without this the check below would pass on a level where nothing is named.
        Assert.NotEmpty(named);
        // Persistent objects are let through, because they outlive a load and may rightly be named
        // by both.
        Assert.All(named, pair => Assert.False(before.Contains(pair.Named) && !pair.Named.IsPersistent, $"{pair.Where} names an object of the load before"));
    }

    // Every object a component holds in a public field or property, with where it is held.
    private static IEnumerable<(string Where, SceneObject Named)> NamedObjects(Scene scene)
    {
        foreach (var sceneObject in scene.Objects)
        {
            foreach (var component in sceneObject.Components)
            {
                var type = component.GetType();
                // Leaves out the component's link to its own object, which would match everywhere,
                // and indexers, which cannot be read without an argument. Only members typed
                // exactly SceneObject are seen, not lists of them.
                foreach (var property in type.GetProperties().Where(p => p.PropertyType == typeof(SceneObject) && p.Name != nameof(Component.SceneObject) && p.GetIndexParameters().Length == 0))
                {
                    if (property.GetValue(component) is SceneObject named)
                    {
                        yield return ($"{sceneObject.Id}.{type.Name}.{property.Name}", named);
                    }
                }

                foreach (var field in type.GetFields().Where(f => f.FieldType == typeof(SceneObject)))
                {
                    if (field.GetValue(component) is SceneObject named)
                    {
                        yield return ($"{sceneObject.Id}.{type.Name}.{field.Name}", named);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Turns a definition into one text per object, templates first, with its components' writable
    /// public properties. Two loads can then be compared by value although they share no objects. A
    /// value without a telling ToString shows only its type name, so a difference inside it would
    /// go unseen.
    /// </summary>
    private static List<string> Describe(SceneDefinition definition) =>
        [.. definition.Templates.Concat(definition.Objects).Select(o =>
            $"{o.Id} {o.IsTemplate} {o.Position} {o.Rotation} {o.IsActive} {o.IsPersistent}: " + string.Join("; ", o.Components.Select(c =>
                c.GetType().Name + " " + string.Join(", ", c.GetType().GetProperties()
                    .Where(p => p.CanWrite && p.GetIndexParameters().Length == 0 && p.Name != nameof(Component.SceneObject))
                    .Select(p => $"{p.Name}={p.GetValue(c)}")))))];

    /// <summary>
    /// Expects the object, its graph and a running instance to exist; a missing one throws here and
    /// fails the test.
    /// </summary>
    private static GraphDefinition Definition(GameSession session, string id) =>
        session.Scene.Find(id)!.GetComponent<GraphComponent>()!.Instance!.Definition;

    private static void Retry(GameSession session)
    {
        // Asks for the current scene by file name alone, as the tests do for the other scene of
        // the folder.
        session.Scene.RequestLoad(Path.GetFileName(session.Scene.Path!));
        session.Loop.RunFrames(2);
    }

    /// <summary>
    /// Runs two frames after the start, so that the OnStart flows have done their work before a
    /// test looks.
    /// </summary>
    private GameSession Start()
    {
        var session = GameSession.Start(ScenePath, new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrames(2);
        return session;
    }

    /// <summary>
    /// Finds the object by the template it came from. It fails on none and on two, so it also
    /// catches a start flow that ran twice.
    /// </summary>
    private static SceneObject Copy(GameSession session) =>
        Assert.Single(session.Scene.Objects, o => o.TemplateId == "crate");

    // A rules graph on start: sets the label's text (by id) and copies the crate template (by id)
    // at the template's own position.
    private void WriteNamingGraph() => File.WriteAllText(GraphPath, """
        {"format": 1, "units": [
          {"id": "start", "type": "OnStart"},
          {"id": "set", "type": "SetText", "target": "label", "defaults": {"text": "set by the rules"}},
          {"id": "make", "type": "Instantiate", "template": "crate"}
        ], "connections": [
          {"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "set", "port": "in"}},
          {"from": {"unit": "set", "port": "out"}, "to": {"unit": "make", "port": "in"}}
        ]}
        """);

    /// <summary>
    /// Three dollar signs make triple braces the placeholder, so the double braces that close the
    /// JSON stay plain text.
    /// </summary>
    private static string NamingScene(int templateX) => $$$"""
        {"format": 1, "templates": [{"id": "crate", "position": [{{{templateX}}}, 1, 0]}], "objects": [
          {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": "rules/count.graph.json"}}]},
          {"id": "label", "components": [{"type": "TextLabel", "fields": {"text": "unset"}}]}
        ]}
        """;

    /// <summary>
    /// The write time is set startValue seconds ahead of now: 1 for the first file and 22 for the
    /// changed one, about 21 seconds apart however quickly they follow each other.
    /// </summary>
    private void WriteGraphFile(int startValue)
    {
        File.WriteAllText(GraphPath, $$"""{"format": 1, "variables": {"count": {{startValue}}}, "units": [{"id": "start", "type": "OnStart"}]}""");
        // A rewrite within the file system's time resolution must still look changed.
        File.SetLastWriteTimeUtc(GraphPath, DateTime.UtcNow.AddSeconds(startValue));
    }
}
