/*
 * Checks what SceneLoader makes of a scene given as text: the path and problem it reports for a
 * wrong shape, the limits it accepts and the values it fills in. Most cases are JSON fragments
 * that SceneText, or Component for a single component, wraps into a scene; Parse then runs the
 * text through a new loader over the engine's own components. The data lists feed two theories,
 * one expecting a refusal and one expecting none. Problems are compared word for word, so
 * rewording one in the loader means changing its rows here.
 */
namespace Cannonade.Engine.Tests.Loading;

using System.Numerics;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// A scene file of the wrong shape (a number where an object goes, a key the format does not have)
/// fails with its one line at the right place, never with a crash; values on a bound load.
/// </summary>
public sealed class SceneShapeTests
{
    /// <summary>
    /// Handed to the loader beside the text, which is already in memory. The tests of this class
    /// compare JsonPath and Problem but not Message, so no result here depends on this name.
    /// </summary>
    private const string File = "levels/shape.json";

    /// <summary>
    /// Each row holds a scene text, the JSON path and the problem expected. A missing key has no
    /// value to point at, so the path names the object that lacks it: $.objects[0], not
    /// $.objects[0].id. Templates and objects share one set of ids, so an 'a' in both lists is
    /// refused at the second. Enum.TryParse would take the numeric text "99", so that row requires
    /// shapes to be checked by name. The blanks inside the raw strings keep a JSON quote from
    /// joining the delimiter.
    /// </summary>
    public static TheoryData<string, string, string> WrongShapes => new()
    {
        { SceneText(""" "camera": 5 """), "$.camera", "expected an object, found the number 5" },
        { SceneText(""" "camera": { "zoom": 2 } """), "$.camera.zoom", "unknown key 'zoom'; expected one of: position, orthographicSize, background" },
        { SceneText(""" "camera": { "background": "#12" } """), "$.camera.background", "expected a colour \"#rrggbb\" or \"#rrggbbaa\", found '#12'" },
        { SceneText(""" "camera": { "background": "#zzzzzz" } """), "$.camera.background", "expected a colour \"#rrggbb\" or \"#rrggbbaa\", found '#zzzzzz'" },
        { SceneText(""" "physics": [] """), "$.physics", "expected an object, found an array of 0" },
        { SceneText(""" "physics": { "wind": [1, 0, 0] } """), "$.physics.wind", "unknown key 'wind'; expected one of: gravity, gravity2D, substeps" },
        { SceneText(""" "physics": { "substeps": 1.5 } """), "$.physics.substeps", "expected a whole number, found the number 1.5" },
        { SceneText(""" "objects": {} """), "$.objects", "expected an array, found an object" },
        { SceneText(""" "templates": "ball" """), "$.templates", "expected an array, found the string \"ball\"" },
        { SceneText(""" "objects": [ 5 ] """), "$.objects[0]", "expected an object, found the number 5" },
        { SceneText(""" "objects": [ null ] """), "$.objects[0]", "expected an object, found null" },
        { SceneText(""" "objects": [ { "id": "a", "colour": "#ffffff" } ] """), "$.objects[0].colour", "unknown key 'colour'; expected one of: id, position, rotation, active, persistent, components" },
        { SceneText(""" "objects": [ { "position": [0, 0, 0] } ] """), "$.objects[0]", "missing key 'id'" },
        { SceneText(""" "objects": [ { "id": 5 } ] """), "$.objects[0].id", "expected a string, found the number 5" },
        { SceneText(""" "objects": [ { "id": "" } ] """), "$.objects[0].id", "expected a non-empty id of at most 100 characters without '#' or control characters, found ''" },
        { SceneText(""" "objects": [ { "id": "ball#1" } ] """), "$.objects[0].id", "expected a non-empty id of at most 100 characters without '#' or control characters, found 'ball#1'" },
        { SceneText(""" "templates": [ { "id": "a" } ], "objects": [ { "id": "a" } ] """), "$.objects[0].id", "expected a unique id, but 'a' is used twice" },
        { SceneText(""" "objects": [ { "id": "a", "active": "yes" } ] """), "$.objects[0].active", "expected true or false, found the string \"yes\"" },
        { SceneText(""" "objects": [ { "id": "a", "persistent": 1 } ] """), "$.objects[0].persistent", "expected true or false, found the number 1" },
        { SceneText(""" "objects": [ { "id": "a", "components": { "type": "Renderer" } } ] """), "$.objects[0].components", "expected an array, found an object" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ "Renderer" ] } ] """), "$.objects[0].components[0]", "expected an object, found the string \"Renderer\"" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ { "type": "Renderer", "feilds": {} } ] } ] """), "$.objects[0].components[0].feilds", "unknown key 'feilds'; expected one of: type, fields" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ { "type": 7 } ] } ] """), "$.objects[0].components[0].type", "expected a string, found the number 7" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ { "type": "Renderer", "fields": [] } ] } ] """), "$.objects[0].components[0].fields", "expected an object, found an array of 0" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ { "type": "Renderer", "fields": { "shape": "99" } } ] } ] """), "$.objects[0].components[0].fields.shape", "expected one of Box, Sphere, Cannon, Star, found '99'" },
        { SceneText(""" "objects": [ { "id": "a", "components": [ { "type": "Renderer", "fields": { "enabled": null } } ] } ] """), "$.objects[0].components[0].fields.enabled", "expected true or false, found null" },
    };

    // Each bound is inclusive: the value on it loads, the one just past it is refused.
    public static TheoryData<string> ValuesOnABound => new()
    {
        SceneText(""" "physics": { "substeps": 1 } """),
        SceneText(""" "physics": { "substeps": 64 } """),
        SceneText(""" "physics": { "gravity": [-1000, 1000, 0], "gravity2D": [1000, -1000] } """),
        SceneText(""" "camera": { "orthographicSize": 0.01, "position": [-10000, 10000, 0] } """),
        SceneText(""" "camera": { "orthographicSize": 10000 } """),
        SceneText(""" "objects": [ { "id": "a", "position": [10000, -10000, 0], "rotation": [3600, -3600, 0] } ] """),
        Component("RigidBody", """ "mass": 0.001, "linearDamping": 0, "angularDamping": 1 """),
        Component("RigidBody", """ "mass": 1000000, "linearDamping": 1, "angularDamping": 0 """),
        Component("SphereCollider", """ "radius": 0.001, "friction": 10, "restitution": 1 """),
        Component("BoxCollider", """ "size": [10000, 0.001, 1], "friction": 0, "restitution": 0 """),
        Component("Renderer", """ "layer": -1000 """),
        Component("Renderer", """ "layer": 1000 """),
        Component("TextLabel", """ "fontSize": 1 """),
        Component("TextLabel", """ "fontSize": 1024 """),
        Component("TextLabel", $$""" "text": "{{new string('A', 1000)}}" """),
        SceneText($$""" "objects": [ { "id": "{{new string('x', 100)}}" } ] """),
    };

    /// <summary>
    /// Same columns as WrongShapes. Each value oversteps one limit by a little, such as a friction
    /// of 10.01 against 10, and the problem must state the range or limit it broke. For a text that
    /// is too long, the length is given in full (1001) while the echoed value is cut to 60
    /// characters and an ellipsis.
    /// </summary>
    public static TheoryData<string, string, string> ValuesJustPastABound => new()
    {
        { SceneText(""" "objects": [ { "id": "a", "rotation": [3600.5, 0, 0] } ] """), "$.objects[0].rotation[0]", "expected a number from -3600 to 3600, found the number 3600.5" },
        { Component("RigidBody", """ "mass": 1000000.5 """), "$.objects[0].components[0].fields.mass", "expected a number from 0.001 to 1000000, found the number 1000000.5" },
        { Component("SphereCollider", """ "friction": 10.01 """), "$.objects[0].components[0].fields.friction", "expected a number from 0 to 10, found the number 10.01" },
        { Component("Renderer", """ "layer": -1001 """), "$.objects[0].components[0].fields.layer", "expected a whole number from -1000 to 1000, found the number -1001" },
        { Component("TextLabel", """ "fontSize": 1025 """), "$.objects[0].components[0].fields.fontSize", "expected a whole number from 1 to 1024, found the number 1025" },
        { Component("TextLabel", $$""" "text": "{{new string('A', 1001)}}" """), "$.objects[0].components[0].fields.text", $"expected a text of at most 1000 characters, found 1001: the string \"{new string('A', 60)}…\"" },
        { SceneText(""" "camera": { "orthographicSize": 10000.5 } """), "$.camera.orthographicSize", "expected a number from 0.01 to 10000, found the number 10000.5" },
    };

    /// <summary>
    /// Both lists have the same three columns, so one method serves them. All three are strings and
    /// the compiler cannot tell them apart, so a new row must keep the order text, path, problem.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongShapes))]
    [MemberData(nameof(ValuesJustPastABound))]
    public void A_file_of_the_wrong_shape_fails_at_the_place_with_what_was_expected(string text, string path, string problem)
    {
        // Assert.Throws accepts this exact type and no other, so a cast or JSON exception escaping
        // from the loader fails the case instead of counting as a refusal.
        var error = Assert.Throws<SceneLoadException>(() => Parse(text));

        Assert.Equal(path, error.JsonPath);
        Assert.Equal(problem, error.Problem);
    }

    /// <summary>
    /// Record.Exception returns null when nothing was thrown, so this checks acceptance alone; the
    /// values read from a file are compared in the camera and physics test below.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValuesOnABound))]
    public void A_value_on_its_bound_loads(string text) =>
        Assert.Null(Record.Exception(() => Parse(text)));

    /// <summary>
    /// Attribute arguments must be constants, so the limit has to stay a const on Scene. The rows
    /// sit on the limit and one past it. The accepting branch counts Objects, so an accepted row
    /// for templates would need a count of its own.
    /// </summary>
    [Theory]
    [InlineData("objects", Scene.MaximumLiveObjects, false)]
    [InlineData("objects", Scene.MaximumLiveObjects + 1, true)]
    [InlineData("templates", Scene.MaximumLiveObjects + 1, true)]
    public void A_list_may_hold_as_many_entries_as_a_scene_holds_objects_and_no_more(string key, int count, bool refused)
    {
        // The ids must differ, or the file would be refused for a duplicate id instead of its
        // length; i = 3 gives { "id": "o3" }. With two dollar signs a single brace is plain JSON
        // and double braces interpolate.
        var entries = string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "id": "o{{i}}" }"""));
        // One dollar sign here, so single braces interpolate. The braces within entries are
        // inserted as they stand and not read again.
        var text = SceneText($""" "{key}": [ {entries} ] """);

        if (refused)
        {
            // The refusal concerns the list as a whole: its path carries no index, and the problem
            // gives the full count instead of stopping at the first entry too many.
            var error = Assert.Throws<SceneLoadException>(() => Parse(text));
            Assert.Equal($"$.{key}", error.JsonPath);
            Assert.Equal($"expected at most {Scene.MaximumLiveObjects} entries, found {count}", error.Problem);
        }
        else
        {
            Assert.Equal(count, Parse(text).Objects.Count);
        }
    }

    [Theory]
    [InlineData("{ \"format\": 1, }", "malformed JSON at line 1, column 16; expected valid JSON")]
    [InlineData("{\n  \"format\": 1,\n  \"objects\": [ { \"id\": \"a\" } ]\n  \"camera\": {}\n}", "malformed JSON at line 4, column 3; expected valid JSON")]
    public void Malformed_json_fails_naming_the_line_and_column_to_look_at(string text, string problem) =>
        Assert.Equal(problem, Assert.Throws<SceneLoadException>(() => Parse(text)).Problem);

    /// <summary>
    /// The scene leaves out both keys altogether, so each value compared here comes from the
    /// loader's defaults and not from the text.
    /// </summary>
    [Fact]
    public void A_file_without_camera_or_physics_gets_the_documented_defaults()
    {
        var definition = Parse(SceneText(""" "objects": [] """));

        // Vectors and floats are compared without a tolerance, so a default must be the very float
        // written here, -9.81f included.
        Assert.Equal(new Vector3(0, 0, -10), definition.Camera.Position);
        Assert.Equal(5f, definition.Camera.OrthographicSize);
        Assert.Equal(new RgbaColor(135, 190, 235, 255), definition.Camera.Background);
        Assert.Equal(new Vector3(0, -9.81f, 0), definition.Physics.Gravity);
        Assert.Equal(new Vector2(0, -9.81f), definition.Physics.Gravity2D);
        Assert.Equal(8, definition.Physics.Substeps);
    }

    /// <summary>
    /// Each value given differs from its default in the test above, so a key that was read but not
    /// stored would show.
    /// </summary>
    [Fact]
    public void Camera_and_physics_values_are_read_and_objects_are_live_objects_not_templates()
    {
        var definition = Parse(SceneText("""
            "camera": { "position": [1, 2, -20], "orthographicSize": 7.5, "background": "#102030" },
            "physics": { "gravity": [1, -2, 3], "gravity2D": [4, -5], "substeps": 3 },
            "templates": [ { "id": "ball", "active": false } ],
            "objects": [ { "id": "level", "persistent": true }, { "id": "hidden", "active": false } ]
            """));

        Assert.Equal(new Vector3(1, 2, -20), definition.Camera.Position);
        Assert.Equal(7.5f, definition.Camera.OrthographicSize);
        // Six hex digits leave the alpha out, and it becomes 255; the pairs 10, 20 and 30 are the
        // red, green and blue bytes.
        Assert.Equal(new RgbaColor(0x10, 0x20, 0x30, 255), definition.Camera.Background);
        Assert.Equal(new Vector3(1, -2, 3), definition.Physics.Gravity);
        Assert.Equal(new Vector2(4, -5), definition.Physics.Gravity2D);
        Assert.Equal(3, definition.Physics.Substeps);
        // The id goes into the failure text because Assert.False alone would not say which object
        // was wrong.
        Assert.All(definition.Objects, o => Assert.False(o.IsTemplate, o.Id + " is a template"));
        // The objects must come back in file order. Each leaves out one flag: "level" gives no
        // "active" and gets true, "hidden" gives no "persistent" and gets false. Two entries in
        // the expected list also prove that the template "ball" is not among the objects.
        Assert.Equal([true, false], definition.Objects.Select(o => o.IsPersistent));
        Assert.Equal([true, false], definition.Objects.Select(o => o.IsActive));
        var template = Assert.Single(definition.Templates);
        Assert.True(template.IsTemplate);
        Assert.False(template.IsActive);
    }

    /// <summary>
    /// The "fields" key is left out altogether here, which must be allowed and must leave each
    /// component at its defaults.
    /// </summary>
    [Fact]
    public void Components_given_without_fields_have_the_documented_defaults()
    {
        var definition = Parse(SceneText(""" "objects": [ { "id": "a", "components": [ { "type": "Renderer" }, { "type": "TextLabel" }, { "type": "RigidBody" } ] } ] """));
        var a = definition.Objects[0];

        var renderer = a.GetComponent<Renderer>()!;
        // Comparing tuples puts all the values into one assertion, so a failure prints the whole
        // component and not just the first difference.
        Assert.Equal((true, RendererShape.Box, Vector3.One, new RgbaColor(255, 255, 255, 255), 0), (renderer.Enabled, renderer.Shape, renderer.Size, renderer.Color, renderer.Layer));
        var label = a.GetComponent<TextLabel>()!;
        Assert.Equal((string.Empty, 32, new RgbaColor(255, 255, 255, 255)), (label.Text, label.FontSize, label.Color));
        var body = a.GetComponent<Cannonade.Engine.Physics.RigidBody>()!;
        Assert.Equal((1f, true, 0f, false), (body.Mass, body.UseGravity, body.LinearDamping, body.LockToPlane));
    }

    /// <summary>
    /// Puts one component on one object, so a problem in its fields has a path starting with
    /// $.objects[0].components[0].fields. The fields argument is the inside of a JSON object,
    /// without its braces.
    /// </summary>
    private static string Component(string type, string fields) =>
        SceneText($$""" "objects": [ { "id": "a", "components": [ { "type": "{{type}}", "fields": { {{fields}} } } ] } ] """);

    /// <summary>
    /// The format comes first and a comma follows it, so rest must hold at least one key and must
    /// not give "format" again: a trailing comma is malformed and a repeated key is refused. For
    /// example, "camera": 5 becomes { "format": 1, "camera": 5 }.
    /// </summary>
    private static string SceneText(string rest) => $$"""{ "format": 1, {{rest}} }""";

    /// <summary>
    /// Builds a new registry and loader for each call, so no case can depend on what an earlier one
    /// registered or loaded.
    /// </summary>
    private static SceneDefinition Parse(string text) =>
        new SceneLoader(ComponentRegistry.WithEngineComponents()).Parse(text, File);
}
