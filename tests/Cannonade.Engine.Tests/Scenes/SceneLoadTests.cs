/*
 * Changes scenes through real files in a temporary folder: a persistent object must survive, the
 * others must be replaced, and references in the new file must point to the survivor. RequestLoad
 * only notes the wish; the loop carries it out at the end of its frame.
 */
namespace Cannonade.Engine.Tests.Scenes;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;

public sealed class SceneLoadTests
{
    [Fact]
    public void A_scene_change_keeps_persistent_objects_and_does_not_make_their_twins_again()
    {
        var folder = Directory.CreateTempSubdirectory("cannonade-scenes");
        try
        {
            var scene = """
                { "format": 1, "objects": [
                  { "id": "keeper", "persistent": true, "components": [ { "type": "Renderer" } ] },
                  { "id": "level", "components": [ { "type": "Holder", "fields": { "Target": "keeper" } } ] } ] }
                """;
            File.WriteAllText(Path.Combine(folder.FullName, "a.json"), scene);
            // Both files hold the same text, so every id in the second scene has a twin in the
            // first.
            File.WriteAllText(Path.Combine(folder.FullName, "b.json"), scene);
            var registry = ComponentRegistry.WithEngineComponents();
            registry.Register("Holder", () => new Loading.ReferenceHolder());
            var loader = new SceneLoader(registry);
            using var game = new EngineFixture("");
            game.Scene.Load(loader.Load(Path.Combine(folder.FullName, "a.json")));
            var keeper = game["keeper"];
            var level = game["level"];
            // A loop of its own, built with the loader that knows Holder.
            var loop = new Cannonade.Engine.Loop.GameLoop(game.Scene, loader);

            game.Scene.RequestLoad("b.json");
            Assert.Same(level, game["level"]); // not before the end of the frame
            loop.RunFrames(1);

            Assert.Same(keeper, game["keeper"]);
            Assert.False(level.Exists());
            Assert.NotSame(level, game["level"]);
            Assert.Equal(["keeper", "level"], game.Scene.Objects.Select(o => o.Id));
            // The new level's reference must resolve to the keeper that stayed, not to the twin
            // described in b.json.
            Assert.Same(keeper, game["level"].GetComponent<Loading.ReferenceHolder>()!.Target);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
