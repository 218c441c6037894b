/*
 * Checks that StrictJson refuses a key given twice in one object, at whatever depth, and still
 * lets different objects use the same key.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

public sealed class StrictJsonTests
{
    /// <summary>
    /// The path names the repeated key itself, through objects, arrays and nested arrays; a comment
    /// between the two keys does not hide the second.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": 1, "a": 2 }""", "$.a")]
    [InlineData("""{ "units": [ { "id": "start" }, { "id": "x", "type": "OnStart", "id": "y" } ] }""", "$.units[1].id")]
    [InlineData("""{ "a": { "b": [ [ { "c": 1, /* twice */ "c": 1 } ] ] } }""", "$.a.b[0][0].c")]
    public void A_key_given_twice_in_any_content_file_is_refused_at_its_path(string text, string path)
    {
        var error = Assert.Throws<SceneLoadException>(() => StrictJson.Parse(text, "rules/level.graph.json"));

        Assert.Equal(path, error.JsonPath);
        // Takes the key from behind the last dot, so $.units[1].id gives id.
        Assert.Equal($"rules/level.graph.json: {path}: duplicate key '{path[(path.LastIndexOf('.') + 1)..]}'; expected each key once", error.Message);
    }

    [Fact]
    public void The_same_key_in_different_objects_is_fine()
    {
        using var document = StrictJson.Parse("""{ "a": { "id": 1 }, "b": [ { "id": 2 }, { "id": 3 } ] }""", "x.json");

        Assert.Equal(3, document.RootElement.GetProperty("b")[1].GetProperty("id").GetInt32());
    }
}
