/*
 * Covers the scene loader's basic contract on text held in memory: how a bad file is reported, how
 * fields and references are filled in, and which names and paths are accepted. Tests that need a
 * component with a reference field register ReferenceHolder as "Holder" in a registry of their
 * own; the choice test uses the shared Parse helper with the engine's components alone. The path
 * test calls ContentPath.Resolve directly, and the private-field test asks the registry without
 * loading a scene.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Parse takes the text separately, so this name serves as the label that error.File and the
    /// start of the message must repeat.
    /// </summary>
    private const string File = "levels/broken.json";

    private static SceneDefinition Parse(string text) =>
        new SceneLoader(ComponentRegistry.WithEngineComponents()).Parse(text, File);

    /// <summary>
    /// Each case gives the text, the JSON path and a part of the problem. Malformed JSON and a
    /// missing key are told at the root "$", since there is no element to point at, while an
    /// unknown key is told at its own path. For a repeated id the path is that of the second
    /// object, the one that clashes.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"objects\": [ ", "$", "malformed JSON at line 1")]
    [InlineData("{ \"format\": 2 }", "$.format", "expected scene format 1")]
    [InlineData("{ \"objects\": [] }", "$", "missing key 'format'")]
    [InlineData("{ \"format\": 1, \"lights\": [] }", "$.lights", "unknown key 'lights'")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"Rendrer\" } ] } ] }", "$.objects[0].components[0].type", "unknown component type 'Rendrer'; expected one of BoxCollider, Hinge, Holder, Mover, Pendulum, Renderer")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"Renderer\", \"fields\": { \"colour\": \"#ffffff\" } } ] } ] }", "$.objects[0].components[0].fields.colour", "unknown field 'colour' of Renderer; expected one of: color, enabled")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"RigidBody\", \"fields\": { \"mass\": \"heavy\" } } ] } ] }", "$.objects[0].components[0].fields.mass", "expected a number, found the string \"heavy\"")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"position\": [1, 2] } ] }", "$.objects[0].position", "expected an array of 3 numbers")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"Renderer\", \"fields\": { \"shape\": \"Cone\" } } ] } ] }", "$.objects[0].components[0].fields.shape", "expected one of Box, Sphere, Cannon")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\" }, { \"id\": \"a\" } ] }", "$.objects[1].id", "'a' is used twice")]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Target\": \"nowhere\" } } ] } ] }", "$.objects[0].components[0].fields.Target", "expected the id of an object or template in this file, found 'nowhere'")]
    [InlineData("{ \"format\": 1, \"physics\": { \"substeps\": 0 } }", "$.physics.substeps", "expected a whole number from 1 to 64")]
    public void A_bad_file_fails_with_one_line_naming_the_file_the_path_and_what_was_expected(string text, string path, string problem)
    {
        // Holder is registered for the case with the unresolved Target, and it therefore also
        // appears in the list of known types that the 'Rendrer' case expects.
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Holder", () => new ReferenceHolder());
        var error = Assert.Throws<SceneLoadException>(() => new SceneLoader(registry).Parse(text, File));

        Assert.Equal(File, error.File);
        Assert.Equal(path, error.JsonPath);
        // A partial match is enough because several expected texts stop early, such as the lists
        // of component types and field names, which may run on.
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{File}: {path}: ", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Fields_are_set_and_references_resolve_to_templates_declared_anywhere_in_the_file()
    {
        // The holder stands before the "templates" section, so its Target names an id that has not
        // yet appeared in the file at that point.
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Holder", () => new ReferenceHolder());
        var definition = new SceneLoader(registry).Parse("""
            {
              "format": 1,
              "physics": { "gravity": [0, -20, 0], "gravity2D": [3, 4] },
              "objects": [
                { "id": "holder", "position": [1, 2, 3], "rotation": [0, 0, 45], "active": false,
                  "components": [ { "type": "Holder", "fields": { "Target": "thing", "Count": 7 } } ] }
              ],
              "templates": [
                { "id": "thing", "components": [
                  { "type": "Renderer", "fields": { "shape": "Sphere", "color": "#10203040", "size": [2, 3, 4] } },
                  { "type": "RigidBody", "fields": { "mass": 2.5, "useGravity": false } } ] }
              ]
            }
            """, File);

        var holder = Assert.Single(definition.Objects);
        var template = Assert.Single(definition.Templates);
        // Templates are kept apart from the objects and marked, so each list holds a single entry
        // here.
        Assert.True(template.IsTemplate);
        Assert.False(holder.IsActive);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), holder.Position);
        // The reference must be the same instance as the one in Templates; a copy with equal
        // values would fail.
        Assert.Same(template, holder.GetComponent<ReferenceHolder>()!.Target);
        Assert.Equal(7, holder.GetComponent<ReferenceHolder>()!.Count);
        // Eight hex digits are read as red, green, blue and alpha, in that order: #10203040 gives
        // 0x10, 0x20, 0x30, 0x40.
        Assert.Equal(new RgbaColor(0x10, 0x20, 0x30, 0x40), template.GetComponent<Renderer>()!.Color);
        Assert.Equal(2.5f, template.GetComponent<RigidBody>()!.Mass);
        // One number checks both parts of the vector: (3, 4) has length 5, the root of 9 + 16.
        Assert.Equal(5f, definition.Physics.Gravity2D.Length());
    }

    /// <summary>
    /// The cases climb out at once, start from the root, or go down first and then up twice:
    /// "sub/../../other.json" ends in /game/content, one level above the scene's folder.
    /// </summary>
    [Theory]
    [InlineData("../secrets.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../other.json")]
    public void Content_references_cannot_leave_the_scene_folder(string reference)
    {
        var error = Assert.Throws<SceneLoadException>(() => ContentPath.Resolve("/game/content/scenes/a.json", "$.x", reference));
        // The message must quote the reference as the scene wrote it, not the path it was resolved
        // to, so that it can be found in the file.
        Assert.Contains(reference, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_private_field_without_the_attribute_is_not_a_scene_field()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Holder", () => new ReferenceHolder());
        Assert.True(registry.TryGetType("Holder", out var type));
        // ReferenceHolder also has a private field "hidden", which must be absent here. Sorting
        // the keys first keeps the test independent of the order in which the registry lists them.
        Assert.Equal(["Count", "Target"], type.Fields.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("Sphere", RendererShape.Sphere)]
    [InlineData("sphere", RendererShape.Sphere)]
    [InlineData("CANNON", RendererShape.Cannon)]
    [InlineData("box", RendererShape.Box)]
    public void Choice_fields_take_their_names_without_regard_to_case(string written, RendererShape expected)
    {
        // With three dollar signs the hole is written with three braces, so the JSON's own braces
        // need no escaping.
        var definition = Parse($$$"""{"format": 1, "objects": [{"id": "a", "components": [{"type": "Renderer", "fields": {"shape": "{{{written}}}"} }]}]}""");

        Assert.Equal(expected, definition.Objects.Single().GetComponent<Renderer>()!.Shape);
    }
}
