/*
 * Runs the scene files found on disk through the real loader and checks them against the level
 * catalogue. The first test plays one shot in each scene inside a GameWorld and checks every pose
 * after each frame that follows the release. The other two start from the catalogue: one compares
 * its entries with the Level components and files, the other reads the raw JSON to see which
 * prefabs a level places.
 */
namespace Cannonade.Game.Tests.Content;

using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Cannonade.Game.Levels;

public sealed class ShippedScenesTests
{
    /// <summary>
    /// Graph files and the catalogue share these folders but are not scenes, so they are filtered
    /// out. A new scene file is picked up without a change here, and ordinal sorting keeps the
    /// order of cases stable.
    /// </summary>
    public static TheoryData<string> SceneFiles => new(
        Directory.GetFiles(GameWorld.ScenesFolder, "*.json")
            .Concat(Directory.GetFiles(Path.Combine(GameWorld.ScenesFolder, "levels"), "*.json"))
            .Where(f => !f.EndsWith(".graph.json", StringComparison.Ordinal) && Path.GetFileName(f) != LevelCatalogue.FileName)
            .Select(f => Path.GetRelativePath(GameWorld.ScenesFolder, f))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_shipped_scene_loads_and_runs_a_shot_with_every_pose_finite(string name)
    {
        using var game = new GameWorld();
        game.Load(game.Loader.Load(Path.Combine(GameWorld.ScenesFolder, name)));
        // Collected before the shot from the cannons in the scene. A scene without a cannon gives
        // an empty list, and the ball check at the end then has nothing to test.
        var ballTemplates = game.Scene.Objects.Select(o => o.GetComponent<CannonScript>()?.BallPrefb?.Id).OfType<string>().ToList();

        // Aim from left of centre up and to the right, release, then let the shot play out.
        game.Frame(400, 400);
        game.Frame(400, 400, down: true);
        for (var i = 0; i < 20; i++)
        {
            // The drag moves 10 right and 6 up a frame, ending at (590, 286), one step short of
            // the release at (600, 280).
            game.Frame(400 + (i * 10), 400 - (i * 6));
        }

        game.Frame(600, 280, up: true);
        for (var i = 0; i < 600; i++)
        {
            game.Frame(600, 280);
            // Checked in each frame, so a bad pose fails when it appears, even if its object is
            // removed later.
            AssertFinite(game.Scene);
        }

        Assert.InRange(game.Scene.Objects.Count, 1, Scene.MaximumLiveObjects);
        foreach (var ballTemplate in ballTemplates)
        {
            // Shows that the cannon really fired, and that a ball is still in the scene after the
            // 600 frames.
            Assert.Contains(game.Scene.Objects, o => o.TemplateId == ballTemplate);
        }
    }

    [Fact]
    public void The_catalogue_lists_every_level_scene_once_with_the_number_and_name_its_file_gives()
    {
        var folder = Path.Combine(GameWorld.ScenesFolder, "levels");
        var catalogue = LevelCatalogue.Read(Path.Combine(folder, LevelCatalogue.FileName));
        using var game = new GameWorld();

        var listed = catalogue.Levels.Select(entry =>
        {
            // Single makes a catalogued file with no Level component, or with two, fail here.
            var level = game.Loader.Load(Path.Combine(folder, entry.File)).Objects.SelectMany(o => o.Components).OfType<Level>().Single();
            return (entry.File, level.Number, level.Name);
        });

        Assert.Equal(catalogue.Levels.Select(entry => (entry.File, entry.Number, entry.Name)), listed);
        // Finds level scenes by this exact text, spacing included, independently of the catalogue.
        // Comparing both sorted lists exposes a level left out as well as one listed twice.
        var levelScenes = Directory.GetFiles(folder, "*.json").Where(f => File.ReadAllText(f).Contains("\"type\": \"Level\"", StringComparison.Ordinal)).Select(Path.GetFileName);
        Assert.Equal(levelScenes.Order(StringComparer.Ordinal), catalogue.Levels.Select(entry => entry.File).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_catalogued_level_places_the_shared_hud_and_panels_and_at_most_its_worlds_look()
    {
        var folder = Path.Combine(GameWorld.ScenesFolder, "levels");
        foreach (var level in LevelCatalogue.Read(Path.Combine(folder, LevelCatalogue.FileName)).Levels)
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, level.File)));
            // The raw file is read because the test is about the prefab references as written, in
            // file order. Entries without a prefab are skipped.
            var prefabs = document.RootElement.GetProperty("objects").EnumerateArray()
                .Where(entry => entry.TryGetProperty("prefab", out _)).Select(entry => entry.GetProperty("prefab").GetString());
            Assert.Equal(["prefabs/hud.json", "prefabs/panels.json"], prefabs.Take(2));
            // Two are the shared prefabs checked above, which leaves room for one more.
            Assert.InRange(prefabs.Count(), 2, 3);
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
