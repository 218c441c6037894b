/*
 * Writes a small scene as JSON to a temporary file and loads it through GameWorld, so blocks are
 * built by the same loader as scene files. Tests make the object text with Block, then alternate
 * Throw and Frames, and read the outcome from Breakage, MaterialOf and PiecesOf.
 */
namespace Cannonade.Game.Tests.Destruction;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Destruction;
using Cannonade.Game.Tests.Content;

/// <summary>
/// A ground, a breakage object and the given blocks, as a scene file, run headless with the shipped
/// materials; balls are thrown at blocks by setting their velocity.
/// </summary>
internal sealed class BreakageWorld : IDisposable
{
    private readonly GameWorld game = new();

    public BreakageWorld(string objects, string breakageFields = "")
    {
        // A fresh folder for each instance keeps tests that run at the same time from overwriting
        // each other's scene.
        var file = Path.Combine(Directory.CreateTempSubdirectory("cannonade-breakage-").FullName, "breakage.json");
        // The ground is 2 high and centred at y = -1, so its top is at y = 0 and a block of height
        // 1 rests on it at y = 0.5. Empty breakage fields leave that component with its defaults.
        File.WriteAllText(file, $$"""
            {
              "format": 1,
              "physics": { "gravity": [0, -9.81, 0], "substeps": 8 },
              "templates": [
                { "id": "ball", "components": [{ "type": "Renderer" }, { "type": "RigidBody", "fields": { "lockToPlane": true, "useGravity": false } }, { "type": "SphereCollider", "fields": { "radius": 0.25, "restitution": 0.45, "friction": 0.5 } }] }
              ],
              "objects": [
                { "id": "breakage", "components": [{ "type": "Breakage", "fields": { {{breakageFields}} } }] },
                { "id": "ground", "position": [0, -1, 0], "components": [{ "type": "BoxCollider", "fields": { "size": [200, 2, 2], "friction": 0.8 } }] },
                {{objects}}
              ]
            }
            """);
        game.Load(game.Loader.Load(file));
        // One frame has already run when the constructor returns, so tests that read a block
        // straight away see it after its first frame.
        game.Frame(0, 0);
    }

    public Scene Scene => game.Scene;

    public MaterialTable Materials => game.Materials;

    public Breakage Breakage => Scene.Find("breakage")!.GetComponent<Breakage>()!;

    /// <summary>
    /// The position is the block's centre. The size goes to both renderer and collider so the two
    /// agree, and extra components must begin with a comma.
    /// </summary>
    public static string Block(string id, string kind, float x, float y, float width = 1, float height = 1, string extra = "") => $$"""
        { "id": "{{id}}", "position": [{{x}}, {{y}}, 0], "components": [{ "type": "Renderer", "fields": { "size": [{{width}}, {{height}}, 1] } }, { "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "size": [{{width}}, {{height}}, 1] } }, { "type": "Material", "fields": { "kind": "{{kind}}" } }{{extra}}] }
        """;

    /// <summary>A ball from <paramref name="from"/> flying at <paramref name="velocity"/> (no gravity on it, so it flies straight).</summary>
    public SceneObject Throw(Vector3 from, Vector3 velocity)
    {
        // The ball is placed and given its velocity between frames, so it starts to move only with
        // the next call to Frames.
        var ball = Scene.Instantiate(game.Templates.Single(t => t.Id == "ball"));
        ball.Position = from;
        ball.GetComponent<RigidBody>()!.Velocity = velocity;
        return ball;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            game.Frame(0, 0);
        }
    }

    /// <summary>
    /// Throws once the block has left the scene. A test that needs the health of a broken block
    /// must fetch its Material beforehand and keep it.
    /// </summary>
    public Material MaterialOf(string id) => Scene.Find(id)?.GetComponent<Material>() ?? throw new KeyNotFoundException(id);

    /// <summary>
    /// Pieces carry the broken block's id as their template id. The query is lazy and looks at the
    /// scene anew each time it is enumerated, so use ToList to follow the same pieces over time.
    /// </summary>
    public IEnumerable<SceneObject> PiecesOf(string id) => Scene.Objects.Where(o => !o.IsDestroyed && o.TemplateId == id);

    public void Dispose() => game.Dispose();
}
