/*
 * Feeds the loader a table of scene texts that must each be refused, and one long chain of
 * templates that must load. Component and Scene wrap a fragment into a complete file, and Field
 * builds the matching JSON path, so a row of BadFiles shows little more than the bad value and the
 * expected problem. The theory then checks path, problem, length and characters of the message.
 * Parse adds Copier to the engine's components, for the rows about template references.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

/// <summary>
/// Values that load must run: every bad value is refused at load with the one line
/// "FILE: JSON-PATH: expected …", whatever the value looks like.
/// </summary>
public sealed class SceneValidationTests
{
    /// <summary>
    /// Nothing is read from this path; it is the name the message must start with.
    /// </summary>
    private const string File = "levels/broken.json";

    // Far below a whole echoed 10 MB value; the three parts of a message each have a cap.
    private const int LongestLine = 400;

    /// <summary>
    /// These are the two components that Copier's Template demands of its target. They come first
    /// in an entry, so a Copier written after them is components[2] in the expected paths.
    /// </summary>
    private const string Ball = """{ "type": "Renderer" }, { "type": "RigidBody" }""";

    /// <summary>
    /// Each row holds the text, the path and the complete problem. Numbers are echoed as written,
    /// so 1e-300 and 1e400 appear as such and not as 0 or infinity, and an error in a vector names
    /// the element, as in size[1]. Long values are cut to 60 characters and an ellipsis. A left-out
    /// Template and a null one are refused alike. A loop is told at the reference that closes it:
    /// with a copying b and b copying a, that is the Copier of b, in templates[1].
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Component("RigidBody", """ "mass": 0 """), Field(0, "mass"), "expected a number from 0.001 to 1000000, found the number 0" },
        { Component("RigidBody", """ "mass": -1 """), Field(0, "mass"), "expected a number from 0.001 to 1000000, found the number -1" },
        { Component("RigidBody", """ "mass": 1e-300 """), Field(0, "mass"), "expected a number from 0.001 to 1000000, found the number 1e-300" },
        { Component("RigidBody", """ "mass": 1e30 """), Field(0, "mass"), "expected a number from 0.001 to 1000000, found the number 1e30" },
        { Component("RigidBody", """ "mass": 1e400 """), Field(0, "mass"), "expected a number from 0.001 to 1000000, found the number 1e400" },
        { Component("RigidBody", """ "mass": "NaN" """), Field(0, "mass"), "expected a number, found the string \"NaN\"" },
        { Component("RigidBody", """ "linearDamping": 1e30 """), Field(0, "linearDamping"), "expected a number from 0 to 1, found the number 1e30" },
        { Component("RigidBody", """ "angularDamping": -0.5 """), Field(0, "angularDamping"), "expected a number from 0 to 1, found the number -0.5" },
        { Component("BoxCollider", """ "size": [1, 0, 1] """), Field(0, "size[1]"), "expected a number from 0.001 to 10000, found the number 0" },
        { Component("BoxCollider", """ "size": [1e-300, 1, 1] """), Field(0, "size[0]"), "expected a number from 0.001 to 10000, found the number 1e-300" },
        { Component("BoxCollider", """ "size": [1, 1, 1e30] """), Field(0, "size[2]"), "expected a number from 0.001 to 10000, found the number 1e30" },
        { Component("SphereCollider", """ "radius": 1e-45 """), Field(0, "radius"), "expected a number from 0.001 to 10000, found the number 1e-45" },
        { Component("SphereCollider", """ "restitution": 100 """), Field(0, "restitution"), "expected a number from 0 to 1, found the number 100" },
        { Component("SphereCollider", """ "friction": -0.1 """), Field(0, "friction"), "expected a number from 0 to 10, found the number -0.1" },
        { Component("Renderer", """ "size": [0, 1, 1] """), Field(0, "size[0]"), "expected a number from 0.001 to 10000, found the number 0" },
        { Component("Renderer", """ "layer": 5000 """), Field(0, "layer"), "expected a whole number from -1000 to 1000, found the number 5000" },
        { Component("TextLabel", """ "fontSize": 0 """), Field(0, "fontSize"), "expected a whole number from 1 to 1024, found the number 0" },
        { Component("TextLabel", """ "fontSize": 100000 """), Field(0, "fontSize"), "expected a whole number from 1 to 1024, found the number 100000" },
        { Component("TextLabel", $$""" "text": "{{new string('A', 10_000)}}" """), Field(0, "text"), $"expected a text of at most 1000 characters, found 10000: the string \"{new string('A', 60)}…\"" },
        { Scene(""" "physics": { "gravity": [0, -1e30, 0] } """), "$.physics.gravity[1]", "expected a number from -1000 to 1000, found the number -1e30" },
        { Scene(""" "physics": { "gravity2D": [1e4, 0] } """), "$.physics.gravity2D[0]", "expected a number from -1000 to 1000, found the number 1e4" },
        { Scene(""" "physics": { "substeps": 65 } """), "$.physics.substeps", "expected a whole number from 1 to 64, found the number 65" },
        { Scene(""" "camera": { "orthographicSize": 0 } """), "$.camera.orthographicSize", "expected a number from 0.01 to 10000, found the number 0" },
        { Scene(""" "camera": { "position": [0, 0, 1e300] } """), "$.camera.position[2]", "expected a number from -10000 to 10000, found the number 1e300" },
        { Scene(""" "objects": [ { "id": "a", "position": [1e5, 0, 0] } ] """), "$.objects[0].position[0]", "expected a number from -10000 to 10000, found the number 1e5" },
        { Scene(""" "objects": [ { "id": "a", "position": ["Infinity", 0, 0] } ] """), "$.objects[0].position[0]", "expected a number, found the string \"Infinity\"" },
        { Scene(""" "objects": [ { "id": "a", "rotation": [0, 0, 1e9] } ] """), "$.objects[0].rotation[2]", "expected a number from -3600 to 3600, found the number 1e9" },
        { Scene(""" "objects": [ { "id": "a\nb" } ] """), "$.objects[0].id", "expected a non-empty id of at most 100 characters without '#' or control characters, found 'a\\nb'" },
        { Scene($$""" "objects": [ { "id": "{{new string('x', 101)}}" } ] """), "$.objects[0].id", $"expected a non-empty id of at most 100 characters without '#' or control characters, found '{new string('x', 60)}…'" },
        { Scene($$""" "objects": [ { "id": "a", "components": [ { "type": "{{new string('T', 5_000)}}" } ] } ] """), "$.objects[0].components[0].type", $"unknown component type '{new string('T', 60)}…'; expected one of BoxCollider, Copier, Hinge, Mover, Pendulum, Renderer, RigidBody, SphereCollider, TextLabel" },
        { Scene(""" "format": 1 """), "$.format", "duplicate key 'format'; expected each key once" },
        { Component("RigidBody", """ "mass": 1, "mass": 2 """), Field(0, "mass"), "duplicate key 'mass'; expected each key once" },
        { Scene(""" "objects": [ { "id": "a" }, { "id": "b", "active": true, "active": false } ] """), "$.objects[1].active", "duplicate key 'active'; expected each key once" },
        { Scene(""" "objects": [ { "id": "a", "components": [ { "type": "Copier" } ] } ] """), Field(0, "Template"), "expected the id of an object or template carrying Renderer and RigidBody, found nothing" },
        { Scene(""" "objects": [ { "id": "a", "components": [ { "type": "Copier", "fields": { "Template": null } } ] } ] """), Field(0, "Template"), "expected the id of an object or template carrying Renderer and RigidBody, found nothing" },
        { Scene(""" "templates": [ { "id": "dot", "components": [ { "type": "Renderer" } ] } ], "objects": [ { "id": "a", "components": [ { "type": "Copier", "fields": { "Template": "dot" } } ] } ] """), Field(0, "Template"), "expected the id of an object or template carrying Renderer and RigidBody, but 'dot' has no RigidBody" },
        { Scene(""" "objects": [ { "id": "a", "components": [ { "type": "Copier", "fields": { "Template": "bal" } } ] } ] """), Field(0, "Template"), "expected the id of an object or template in this file, found 'bal'" },
        { Scene($$""" "templates": [ { "id": "ball", "components": [ {{Ball}}, { "type": "Copier", "fields": { "Template": "ball" } } ] } ] """), "$.templates[0].components[2].fields.Template", "expected a template whose copies do not copy it again, but copies go round 'ball' -> 'ball'" },
        { Scene($$""" "templates": [ { "id": "a", "components": [ {{Ball}}, { "type": "Copier", "fields": { "Template": "b" } } ] }, { "id": "b", "components": [ {{Ball}}, { "type": "Copier", "fields": { "Template": "a" } } ] } ] """), "$.templates[1].components[2].fields.Template", "expected a template whose copies do not copy it again, but copies go round 'a' -> 'b' -> 'a'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_value_that_cannot_run_is_refused_at_load_with_one_short_line(string text, string path, string problem)
    {
        // Every row must fail inside Parse itself; no scene is run, so a value that slipped
        // through would show as a missing exception.
        var error = Assert.Throws<SceneLoadException>(() => Parse(text));

        Assert.Equal(path, error.JsonPath);
        // The problem is compared whole, so a change to a range or to the wording in the loader
        // has to be made in the table as well.
        Assert.Equal(problem, error.Problem);
        // The message may go on with the place by object id (ObjectPathTests).
        Assert.StartsWith($"{File}: {path}: {problem}", error.Message, StringComparison.Ordinal);
        // The rows with a text of 10,000 characters and a type name of 5,000 are the ones that
        // would break this limit if a value were echoed uncut.
        Assert.InRange(error.Message.Length, 1, LongestLine);
        // The id written as a\nb in JSON decodes to a real line break. The message must show it as
        // a backslash and an n, or the one line would become two.
        Assert.DoesNotContain(error.Message, char.IsControl);
    }

    [Fact]
    public void A_chain_of_templates_that_copy_the_next_one_loads_when_it_ends()
    {
        // The range makes t0 to t1999, each copying the template after it, so the last of them
        // refers to t2000, which is not made here.
        var templates = string.Join(", ", Enumerable.Range(0, 2_000).Select(i =>
            $$"""{ "id": "t{{i}}", "components": [ {{Ball}}, { "type": "Copier", "fields": { "Template": "t{{i + 1}}" } } ] }"""));
        // The added t2000 has no Copier and ends the chain. Without it t1999 would name an unknown
        // id and the load would fail for another reason.
        var text = $$"""{ "format": 1, "templates": [ {{templates}}, { "id": "t2000", "components": [ {{Ball}} ] } ] }""";

        // 2,000 copying templates and the one that ends the chain make 2,001.
        Assert.Equal(2_001, Parse(text).Templates.Count);
    }

    /// <summary>
    /// The path is fixed to objects[0] to match the single object that Component writes: Field(0,
    /// "mass") gives $.objects[0].components[0].fields.mass. The field may carry an element index,
    /// as in "size[1]".
    /// </summary>
    private static string Field(int component, string field) => $"$.objects[0].components[{component}].fields.{field}";

    /// <summary>
    /// The fields are pasted in as raw JSON members without their braces, which lets a row write
    /// the same key twice or a number that no C# type could hold.
    /// </summary>
    private static string Component(string type, string fields) =>
        Scene($$""" "objects": [ { "id": "a", "components": [ { "type": "{{type}}", "fields": { {{fields}} } } ] } ] """);

    /// <summary>
    /// The rest follows a comma, so it must hold at least one member. Since "format" is already
    /// written here, a row that passes "format" again produces the duplicate key it wants to test.
    /// </summary>
    private static string Scene(string rest) => $$"""{ "format": 1, {{rest}} }""";

    /// <summary>
    /// A new registry for each call keeps the cases independent. The names registered here are part
    /// of an expected text: the unknown-type row lists the engine's types together with Copier, so
    /// registering another type would change it.
    /// </summary>
    private static SceneDefinition Parse(string text)
    {
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Copier", () => new Copier());
        return new SceneLoader(registry).Parse(text, File);
    }
}
