/*
 * Checks that content which copies a template every frame is stopped at Scene.MaximumLiveObjects,
 * and that a modest number of copies is left alone. Copying builds a game whose spawner carries a
 * Copier, so the copies per frame decide how soon the bound is met.
 */
namespace Cannonade.Engine.Tests.Scenes;

using Cannonade.Engine.Scenes;
using Cannonade.Engine.Tests.Loading;

public sealed class LiveObjectLimitTests
{
    private const string Template = """{ "id": "ball", "components": [ { "type": "Renderer" }, { "type": "RigidBody", "fields": { "useGravity": false } } ] }""";

    private static EngineFixture Copying(int copiesPerFrame) => new(
        $$"""{ "id": "spawner", "components": [ { "type": "Copier", "fields": { "Template": "ball", "CopiesPerFrame": {{copiesPerFrame}} } } ] }""",
        Template,
        registry => registry.Register("Copier", () => new Copier()),
        file: "levels/flood.json");

    [Fact]
    public void Content_that_copies_without_end_stops_at_the_bound_with_one_line_naming_the_scene_and_template()
    {
        using var game = Copying(copiesPerFrame: 999);

        // Ten frames leave the scene nine objects short of the bound; the eleventh passes it.
        game.Loop.RunFrames(10);
        // One spawner and 10 * 999 copies make 9991 objects, which puts the bound at 10000.
        Assert.Equal(Scene.MaximumLiveObjects - 9, game.Scene.Objects.Count);
        var error = Assert.Throws<LiveObjectLimitException>(() => game.Loop.RunFrames(1));

        // The nine copies that still fit were made; the one that would pass the bound was not
        // added.
        Assert.Equal(Scene.MaximumLiveObjects, game.Scene.Objects.Count);
        Assert.Equal("ball", error.TemplateId);
        Assert.Equal($"levels/flood.json: copying 'ball' would pass {Scene.MaximumLiveObjects} live objects; expected content that copies templates a bounded number of times", error.Message);
    }

    [Fact]
    public void Copies_within_the_bound_are_made_as_before()
    {
        using var game = Copying(copiesPerFrame: 3);

        game.Loop.RunFrames(100);

        // The spawner plus 3 * 100 copies. Copy numbers start at 1, so the last one is 300.
        Assert.Equal(301, game.Scene.Objects.Count);
        Assert.Equal("ball#300", game.Scene.Objects[^1].Id);
    }
}
