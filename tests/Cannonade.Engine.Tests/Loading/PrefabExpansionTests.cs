/*
 * Loads scenes that place prefabs and checks the expanded SceneDefinition or the error. The
 * constructor writes four prefab files into a temporary folder; Load then writes the test's scene
 * text beside them and loads it from disk, with ReferenceHolder registered as "Holder". Successful
 * loads are checked for object order, ids, overridden and untouched values, templates and watched
 * files. Failing ones are checked for which file, path and instance the error names. Dispose
 * deletes the folder.
 */
namespace Cannonade.Engine.Tests.Loading;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;

public sealed class PrefabExpansionTests : IDisposable
{
    /// <summary>
    /// The panel object carries two Holders on purpose: an override that says just "Holder" is
    /// ambiguous here and must be written "Holder#1" or "Holder#2".
    /// </summary>
    private const string Panel = """
        {"format": 1, "objects": [
          {"id": "title", "position": [0, 9, 0], "components": [{"type": "TextLabel", "fields": {"text": "Hi", "fontSize": 30}}]},
          {"id": "panel", "active": false, "components": [
            {"type": "Renderer", "fields": {"color": "#101010"}},
            {"type": "Holder", "fields": {"Count": 1}},
            {"type": "Holder", "fields": {"Count": 2}}]}
        ]}
        """;

    /// <summary>
    /// A prefab of a single object can take the id its instance gives; the two-object panel cannot,
    /// and the "places several objects" case relies on that.
    /// </summary>
    private const string Crate = """{"format": 1, "objects": [{"id": "crate", "position": [1, 0.5, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box"}}]}]}""";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cannonade-prefab-");
    private readonly string scene;

    public PrefabExpansionTests()
    {
        scene = Path.Combine(folder.FullName, "level.json");
        var prefabs = Directory.CreateDirectory(Path.Combine(folder.FullName, "prefabs")).FullName;
        File.WriteAllText(Path.Combine(prefabs, "panel.json"), Panel);
        File.WriteAllText(Path.Combine(prefabs, "crate.json"), Crate);
        // The object refers to a template declared in the same prefab, so a scene that places it
        // needs both to arrive together.
        File.WriteAllText(Path.Combine(prefabs, "cannon.json"), """
            {"format": 1, "templates": [{"id": "shot", "components": [{"type": "Renderer"}]}],
             "objects": [{"id": "base", "components": [{"type": "Holder", "fields": {"Target": "shot"}}]}]}
            """);
        // The prefab named here exists beside this file, so the refusal has to come from the
        // nesting and not from a missing file.
        File.WriteAllText(Path.Combine(prefabs, "nested.json"), """{"format": 1, "objects": [{"prefab": "crate.json"}]}""");
    }

    [Fact]
    public void An_instance_is_replaced_in_place_by_the_prefab_objects_with_its_overrides()
    {
        var definition = Load("""
            {"format": 1, "objects": [
              {"id": "first"},
              {"prefab": "prefabs/panel.json", "overrides": {
                "title": {"position": [0, 8, 0], "components": {"TextLabel": {"text": "Level 2"}}},
                "panel": {"active": true, "components": {"Holder#2": {"Count": 5}}}}},
              {"id": "last"}
            ]}
            """);

        // The two panel objects stand where the instance stood, in the prefab's own order, with
        // the scene's neighbours still around them.
        Assert.Equal(["first", "title", "panel", "last"], definition.Objects.Select(o => o.Id));
        var title = definition.Objects[1];
        Assert.Equal(new Vector3(0, 8, 0), title.Position);
        // The override names the text alone, so the font size of 30 comes through from the prefab.
        Assert.Equal(("Level 2", 30), (title.GetComponent<TextLabel>()!.Text, title.GetComponent<TextLabel>()!.FontSize));
        var panel = definition.Objects[2];
        Assert.True(panel.IsActive);
        // The number after # counts from 1 among the components of that type: Holder#2 is the
        // second Holder, so its 2 becomes 5 and the first keeps 1.
        Assert.Equal([1, 5], panel.Components.OfType<ReferenceHolder>().Select(h => h.Count));
        // The colour is not overridden: each hex pair 10 is 16, and six digits without an alpha
        // pair give 255.
        Assert.Equal(new RgbaColor(16, 16, 16, 255), panel.GetComponent<Renderer>()!.Color);
    }

    [Fact]
    public void A_one_object_prefab_is_placed_twice_under_the_ids_its_instances_give()
    {
        // The override is keyed by the prefab's own id "crate", not by the new id "left". The
        // right instance has no override and must keep the prefab's position, which shows that the
        // left one's change did not leak into it.
        var definition = Load("""
            {"format": 1, "objects": [
              {"prefab": "prefabs/crate.json", "id": "left", "overrides": {"crate": {"position": [-2, 0.5, 1]}}},
              {"prefab": "prefabs/crate.json", "id": "right"}
            ]}
            """);

        Assert.Equal([("left", new Vector3(-2, 0.5f, 1)), ("right", new Vector3(1, 0.5f, 1))], definition.Objects.Select(o => (o.Id, o.Position)));
    }

    [Fact]
    public void A_prefab_templates_join_the_scene_and_its_file_is_watched()
    {
        var definition = Load("""{"format": 1, "objects": [{"prefab": "prefabs/cannon.json"}]}""");

        Assert.Equal("shot", Assert.Single(definition.Templates).Id);
        // The prefab's reference must hold the very template object listed in the definition, not
        // an equal copy.
        Assert.Same(definition.Templates[0], definition.Objects[0].GetComponent<ReferenceHolder>()!.Target);
        Assert.Contains(Path.Combine(folder.FullName, "prefabs", "cannon.json"), definition.Files);
    }

    /// <summary>
    /// The test puts an object before the entries, so the instance is at $.objects[1]. Errors in
    /// the instance's own keys are told in level.json. The fontSize of 0 comes from an override but
    /// is told at the field's place in panel.json, with the instance's place added to the problem.
    /// </summary>
    [Theory]
    [InlineData("""{"prefab": "prefabs/panel.json", "overrides": {"titel": {"active": false}}}""", "level.json", "$.objects[1].overrides.titel", "prefab 'prefabs/panel.json' has no object 'titel'; expected one of: title, panel")]
    [InlineData("""{"prefab": "prefabs/panel.json", "overrides": {"panel": {"components": {"Holder": {"Count": 3}}}}}""", "level.json", "$.objects[1].overrides.panel.components.Holder", "has 2 Holder components; name one as 'Holder#1' to 'Holder#2'")]
    [InlineData("""{"prefab": "prefabs/panel.json", "overrides": {"panel": {"colour": "red"}}}""", "level.json", "$.objects[1].overrides.panel.colour", "unknown key 'colour'")]
    [InlineData("""{"prefab": "prefabs/panel.json", "id": "copy"}""", "level.json", "$.objects[1].id", "places several objects")]
    [InlineData("""{"prefab": "prefabs/missing.json"}""", "level.json", "$.objects[1].prefab", "expected a readable prefab file at 'prefabs/missing.json': no such file")]
    [InlineData("""{"prefab": "../outside.json"}""", "level.json", "$.objects[1].prefab", "which leaves it")]
    [InlineData("""{"prefab": "prefabs/nested.json"}""", "prefabs/nested.json", "$.objects[0].prefab", "a prefab places no other prefab")]
    [InlineData("""{"prefab": "prefabs/panel.json", "overrides": {"title": {"components": {"TextLabel": {"fontSize": 0}}}}}""", "prefabs/panel.json", "$.objects[0].components[0].fields.fontSize", "(in the instance at $.objects[1] of ")]
    // The panel places two objects: the scene's next entry is still told at its own place.
    [InlineData("""{"prefab": "prefabs/panel.json"}, {"id": "bad", "position": [1]}""", "level.json", "$.objects[2].position", "expected an array of 3 numbers")]
    public void A_bad_instance_or_prefab_names_the_file_the_place_and_the_instance(string entries, string file, string path, string problem)
    {
        var error = Assert.Throws<SceneLoadException>(() => Load($$"""{"format": 1, "objects": [{"id": "first"}, {{entries}}]}"""));

        // The paths in the cases are relative to the temporary folder, whose name differs from run
        // to run, so the full path is built here.
        Assert.Equal(Path.Combine(folder.FullName, file), error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The scene has to be a real file because its prefab references are resolved against the
    /// folder it lies in. A second call in one test would overwrite the first text.
    /// </summary>
    private SceneDefinition Load(string text)
    {
        File.WriteAllText(scene, text);
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Holder", () => new ReferenceHolder());
        return new SceneLoader(registry).Load(scene);
    }
}
