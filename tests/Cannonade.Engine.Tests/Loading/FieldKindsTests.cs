/*
 * Runs small scene texts through SceneLoader to pin how single component fields are read, bounded
 * and named in errors. Kinds wraps JSON members in a scene with one FieldKinds component, and
 * Parse loads a scene with both test components registered. Refusals are compared by JSON path and
 * exact problem text, accepted values by what ends up in the component.
 */
namespace Cannonade.Engine.Tests.Loading;

using System.Numerics;
using Cannonade.Engine.Loading;

/// <summary>Each kind of component field reads with its own checks: ranges open on one side, unranged numbers, renamed and hidden members.</summary>
public sealed class FieldKindsTests
{
    /// <summary>
    /// Inside this class the plain name File means this string, not System.IO.File.
    /// </summary>
    private const string File = "levels/kinds.json";

    // float.MaxValue as the message prints an open upper end.
    private const string FloatTop = "3.4028234663852886E+38";

    /// <summary>
    /// 1e39 is a valid JSON number but lies above the float maximum of about 3.4e38, hence
    /// "finite". A side left open in the attribute shows up in the message as the limit of the
    /// field's type, such as -2147483648 for Cap. When is listed among the known fields although
    /// setting it is refused, while Hidden, Fixed and the member name Named are unknown; the last
    /// goes by "alias" alone.
    /// </summary>
    [Theory]
    [InlineData("\"Offset\": [2, 0]", "Offset[0]", "expected a number from -1 to 1, found the number 2")]
    [InlineData("\"Offset\": [0, 0, 0]", "Offset", "expected an array of 2 numbers, found an array of 3")]
    [InlineData("\"Speed\": \"fast\"", "Speed", "expected a number, found the string \"fast\"")]
    [InlineData("\"Speed\": 1e39", "Speed", "expected a finite number, found the number 1e39")]
    [InlineData("\"Direction\": [0, -1e39, 0]", "Direction[1]", "expected a finite number, found the number -1e39")]
    [InlineData("\"Floor\": -1", "Floor", "expected a number from 0 to " + FloatTop + ", found the number -1")]
    [InlineData("\"Cap\": 11", "Cap", "expected a whole number from -2147483648 to 10, found the number 11")]
    [InlineData("\"Extent\": [1, -1, 1]", "Extent[1]", "expected a number from 0 to " + FloatTop + ", found the number -1")]
    [InlineData("\"When\": \"2020-01-01\"", "When", "fields of type DateTime cannot be set from a scene file")]
    [InlineData("\"Hidden\": 1", "Hidden", "unknown field 'Hidden' of Kinds; expected one of: Cap, Direction, Extent, Floor, Offset, Speed, When, alias")]
    [InlineData("\"Fixed\": 1", "Fixed", "unknown field 'Fixed' of Kinds; expected one of: Cap, Direction, Extent, Floor, Offset, Speed, When, alias")]
    [InlineData("\"Named\": 1", "Named", "unknown field 'Named' of Kinds; expected one of: Cap, Direction, Extent, Floor, Offset, Speed, When, alias")]
    public void A_value_its_field_does_not_take_is_refused_at_the_field(string field, string path, string problem)
    {
        var error = Assert.Throws<SceneLoadException>(() => Parse(Kinds(field)));

        // A bad element is reported with its index, as in Offset[0], but a wrong element count is
        // reported at the array itself.
        Assert.Equal("$.objects[0].components[0].fields." + path, error.JsonPath);
        Assert.Equal(problem, error.Problem);
    }

    [Fact]
    public void Values_within_each_fields_checks_are_set_as_written()
    {
        // Several values sit exactly on a limit to show that limits are inclusive: 1 and -1 for
        // Offset, 0 for Floor and for the first part of Extent, and the lowest int for Cap, which
        // has no minimum of its own.
        var definition = Parse(Kinds("""
            "Offset": [1, -1], "Speed": -3.4028234663852886E+38, "Direction": [-5, 0, 1e38], "Floor": 0, "Cap": -2147483648,
            "Extent": [0, 1e30, 2], "alias": 4
            """));

        var kinds = definition.Objects[0].GetComponent<FieldKinds>()!;
        Assert.Equal(new Vector2(1, -1), kinds.Offset);
        // The long decimal in the text is the double value of -float.MaxValue, so it must narrow
        // to that float without becoming infinite.
        Assert.Equal(-float.MaxValue, kinds.Speed);
        Assert.Equal(new Vector3(-5, 0, 1e38f), kinds.Direction);
        Assert.Equal(0f, kinds.Floor);
        Assert.Equal(int.MinValue, kinds.Cap);
        Assert.Equal(new Vector3(0, 1e30f, 2), kinds.Extent);
        Assert.Equal(4, kinds.Named);
    }

    [Theory]
    [InlineData("", "expected the id of an object or template carrying Renderer, found nothing")]
    [InlineData("\"fields\": { \"Template\": \"bare\" }", "expected the id of an object or template carrying Renderer, but 'bare' has no Renderer")]
    [InlineData("\"fields\": { \"Template\": \"drawn\" }", null)]
    public void A_template_reference_held_in_a_property_is_checked_like_one_held_in_a_field(string fields, string? problem)
    {
        // An empty fields string leaves out the comma as well, so the component has no "fields"
        // key and the text stays valid JSON.
        var text = $$"""
            { "format": 1,
              "templates": [ { "id": "bare" }, { "id": "drawn", "components": [ { "type": "Renderer" } ] } ],
              "objects": [ { "id": "a", "components": [ { "type": "PropertyCopier"{{(fields.Length > 0 ? ", " + fields : "")}} } ] } ] }
            """;

        // A null problem marks the case that must load.
        if (problem is null)
        {
            Assert.Equal("drawn", Parse(text).Objects[0].GetComponent<PropertyCopier>()!.Template!.Id);
            return;
        }

        var error = Assert.Throws<SceneLoadException>(() => Parse(text));
        // The path names the Template field even in the case where the text has no "fields" at
        // all.
        Assert.Equal("$.objects[0].components[0].fields.Template", error.JsonPath);
        Assert.Equal(problem, error.Problem);
    }

    private static string Kinds(string fields) =>
        $$"""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Kinds", "fields": { {{fields}} } } ] } ] }""";

    private static SceneDefinition Parse(string text)
    {
        var registry = ComponentRegistry.WithEngineComponents();
        // The name given here, not the class name FieldKinds, is what scene texts use and what the
        // messages print.
        registry.Register("Kinds", () => new FieldKinds());
        registry.Register("PropertyCopier", () => new PropertyCopier());
        return new SceneLoader(registry).Parse(text, File);
    }
}
