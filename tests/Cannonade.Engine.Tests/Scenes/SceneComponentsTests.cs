/*
 * Tests the list that SceneComponents keeps for a scene. Each test reads it through In, changes
 * the scene by instantiating, destroying, moving or loading, and reads it again. The scene's
 * ObjectsRevision tells whether the set of objects has changed, and Names turns colliders into
 * short "id:Shape" strings for comparison.
 */
namespace Cannonade.Engine.Tests.Scenes;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>The kept list of a scene's components of one type: right after every join, sweep and load, and not gathered again in between.</summary>
public sealed class SceneComponentsTests
{
    private const string Objects = """
        { "id": "a", "components": [ { "type": "Renderer" }, { "type": "BoxCollider" } ] },
        { "id": "b", "components": [ { "type": "BoxCollider" }, { "type": "SphereCollider" } ] },
        { "id": "c", "active": false, "components": [ { "type": "SphereCollider" } ] }
        """;

    [Fact]
    public void Lists_the_colliders_in_scene_order_and_follows_joins_and_sweeps()
    {
        using var game = new EngineFixture(Objects);
        var colliders = new SceneComponents<Collider>();
        // The inactive "c" is listed as well: being in the scene counts, not being active.
        Assert.Equal(["a:Box", "b:Box", "b:Sphere", "c:Sphere"], Names(colliders.In(game.Scene)));

        var copy = game.Scene.Instantiate(game["b"]);
        Assert.Equal(["a:Box", "b:Box", "b:Sphere", "c:Sphere", $"{copy.Id}:Box", $"{copy.Id}:Sphere"], Names(colliders.In(game.Scene)));

        // A destroyed object's components stay listed until the end of the frame sweeps it; readers check IsDestroyed.
        game.Scene.Destroy(game["a"]);
        game.Loop.RunFrames(1);
        Assert.Equal(["b:Box", "b:Sphere", "c:Sphere", $"{copy.Id}:Box", $"{copy.Id}:Sphere"], Names(colliders.In(game.Scene)));
    }

    [Fact]
    public void A_steady_scene_is_not_gathered_again_and_costs_nothing()
    {
        using var game = new EngineFixture(Objects);
        var renderers = new SceneComponents<Renderer>();
        var first = renderers.In(game.Scene);
        var revision = game.Scene.ObjectsRevision;
        // Moving or activating an object changes no membership, so the revision must stay as it
        // is.
        game["a"].Position = new System.Numerics.Vector3(3, 0, 0);
        game["c"].SetActive(true);
        game.Loop.RunFrames(3);

        Assert.Equal(revision, game.Scene.ObjectsRevision);
        // The first call to In above has already built the list, so its allocation falls outside
        // the measurement. The counter covers this thread alone, which keeps tests running in
        // parallel out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Assert.Same(first, renderers.In(game.Scene));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["a:Renderer"], first.Select(r => $"{r.SceneObject.Id}:Renderer"));
    }

    [Fact]
    public void A_scene_load_gives_the_new_scene_s_components()
    {
        using var game = new EngineFixture(Objects);
        var colliders = new SceneComponents<Collider>();
        // Fills the list from the old objects first. The load then reuses the same Scene instance,
        // so a list that only compared scenes would go stale.
        _ = colliders.In(game.Scene);
        var loader = new Cannonade.Engine.Loading.SceneLoader(game.Registry);

        game.Scene.Load(loader.Parse("""{ "format": 1, "objects": [ { "id": "z", "components": [ { "type": "SphereCollider" } ] } ] }""", "other.json"));

        Assert.Equal(["z:Sphere"], Names(colliders.In(game.Scene)));
    }

    /// <summary>
    /// Calls every collider that is not a box a sphere, which holds for the scenes here because
    /// they use just those two shapes.
    /// </summary>
    private static string[] Names(IReadOnlyList<Collider> colliders) =>
        [.. colliders.Select(c => $"{c.SceneObject.Id}:{(c is BoxCollider ? "Box" : "Sphere")}")];
}
