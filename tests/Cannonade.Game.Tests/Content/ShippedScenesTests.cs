/*
 * Plays one scripted shot in each scene file found in the shipped scenes folder and its levels
 * folder. Each scene is loaded from disk into its own headless GameWorld, aimed, fired and run for
 * 600 more frames, with the poses checked after each of them.
 */
namespace Cannonade.Game.Tests.Content;

using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;

public sealed class ShippedScenesTests
{
    /// <summary>
    /// Graph files also match *.json, so they are filtered out by their longer ending. The ordinal
    /// sort keeps the order of the rows independent of the file system and culture.
    /// </summary>
    public static TheoryData<string> SceneFiles => new(
        Directory.GetFiles(GameWorld.ScenesFolder, "*.json")
            .Concat(Directory.GetFiles(Path.Combine(GameWorld.ScenesFolder, "levels"), "*.json"))
            .Where(f => !f.EndsWith(".graph.json", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(GameWorld.ScenesFolder, f))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_shipped_scene_loads_and_runs_a_shot_with_every_pose_finite(string name)
    {
        using var game = new GameWorld();
        game.Load(game.Loader.Load(Path.Combine(GameWorld.ScenesFolder, name)));
        // Read before the shot. A scene without a cannon gives an empty list, and the ball check
        // at the end then has nothing to do.
        var ballTemplates = game.Scene.Objects.Select(o => o.GetComponent<CannonScript>()?.BallPrefb?.Id).OfType<string>().ToList();

        // Aim from left of centre up and to the right, release, then let the shot play out.
        game.Frame(400, 400);
        game.Frame(400, 400, down: true);
        // The drag ends at (590, 286), so the release at (600, 280) is the next step on the same
        // line.
        for (var i = 0; i < 20; i++)
        {
            game.Frame(400 + (i * 10), 400 - (i * 6));
        }

        game.Frame(600, 280, up: true);
        for (var i = 0; i < 600; i++)
        {
            game.Frame(600, 280);
            // Checked in each frame, so a bad value fails when it first appears and names the
            // object.
            AssertFinite(game.Scene);
        }

        Assert.InRange(game.Scene.Objects.Count, 1, Scene.MaximumLiveObjects);
        foreach (var ballTemplate in ballTemplates)
        {
            Assert.Contains(game.Scene.Objects, o => o.TemplateId == ballTemplate);
        }
    }

    private static void AssertFinite(Scene scene)
    {
        foreach (var sceneObject in scene.Objects)
        {
            var p = sceneObject.Position;
            var r = sceneObject.Rotation;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z), sceneObject.Id);
        }
    }
}
