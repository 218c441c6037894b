/*
 * Parses broken scene text held in memory and compares the Place, JsonPath and Message of the
 * resulting SceneLoadException. The first theory takes errors inside an identified entry, where
 * the message ends with "(at PLACE)"; the second takes errors for which Place must be null and the
 * message stops after the problem. File is a label passed to Parse that comes back at the head of
 * the message.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

/// <summary>A load error inside an object entry also names the entry by its id and the component by its type.</summary>
public sealed class ObjectPathTests
{
    private const string File = "levels/broken.json";

    /// <summary>
    /// A type that occurs once in its object stands alone, as in RigidBody, while the second of two
    /// TextLabels becomes TextLabel#2. The place leaves out the "fields" step, and a type that is
    /// no string (7) falls back to the component's index.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "objects": [{"id": "ground"}, {"id": "crate2", "components": [{"type": "Renderer"}, {"type": "RigidBody", "fields": {"mass": 0}}]}]}""",
        "$.objects[1].components[1].fields.mass", "objects['crate2'].components[RigidBody].mass")]
    [InlineData("""{"format": 1, "objects": [{"id": "panel", "components": [{"type": "TextLabel"}, {"type": "TextLabel", "fields": {"fontSize": 0}}]}]}""",
        "$.objects[0].components[1].fields.fontSize", "objects['panel'].components[TextLabel#2].fontSize")]
    [InlineData("""{"format": 1, "templates": [{"id": "ball", "position": [1, 2]}]}""",
        "$.templates[0].position", "templates['ball'].position")]
    [InlineData("""{"format": 1, "objects": [{"id": "crate", "components": [{"type": 7}]}]}""",
        "$.objects[0].components[0].type", "objects['crate'].components[0].type")]
    public void The_message_ends_with_the_place_by_id_and_type(string text, string path, string place)
    {
        var error = Assert.Throws<SceneLoadException>(() => new SceneLoader(ComponentRegistry.WithEngineComponents()).Parse(text, File));

        Assert.Equal((path, place), (error.JsonPath, error.Place));
        Assert.Equal($"{File}: {path}: {error.Problem} (at {place})", error.Message);
    }

    /// <summary>
    /// The three cases are an entry without an id, an id whose apostrophe would clash with the
    /// quotes in objects['…'], and an error outside any entry.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "objects": [{"position": [1, 2]}]}""")]
    [InlineData("""{"format": 1, "objects": [{"id": "it's", "position": [1, 2]}]}""")]
    [InlineData("""{"format": 2}""")]
    public void Without_a_usable_id_the_message_keeps_its_index_path_alone(string text)
    {
        var error = Assert.Throws<SceneLoadException>(() => new SceneLoader(ComponentRegistry.WithEngineComponents()).Parse(text, File));

        Assert.Null(error.Place);
        Assert.Equal($"{File}: {error.JsonPath}: {error.Problem}", error.Message);
    }
}
