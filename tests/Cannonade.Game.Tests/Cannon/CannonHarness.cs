/*
 * Builds a scene with one cannon from JSON and plays it a frame at a time, so a test decides where
 * the pointer is and which button changes each frame sees. The constructor parses and loads the
 * scene but runs no frame, so the first call to Frame is what lets the cannon start. Both Frame
 * overloads and Idle end in the same single-frame run of the loop and share the remembered pointer
 * position. The object properties search the scene again at each read, so they follow balls being
 * made and destroyed.
 */
namespace Cannonade.Game.Tests.Cannon;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// A cannon scene driven frame by frame with scripted pointer input. The camera maps a 1000x1000
/// screen onto world x, y in [-5, 5], so screen (500, 500) is the world origin.
/// </summary>
internal sealed class CannonHarness : IDisposable
{
    public const string CannonAt = "[-3, -2, 0]";

    private Vector2 pointer = new(500, 500);

    /// <summary>
    /// Both extras are pasted in behind an element that is already there, so a non-empty one must
    /// begin with a comma.
    /// </summary>
    public CannonHarness(float ballMass = 1f, string gravity2D = "[0, -9.81]", string gravity = "[0, -9.81, 0]", string extraObjects = "", string cannonExtras = "")
    {
        // The mass is written with the invariant culture because 2.5 would become 2,5 under some
        // cultures and break the JSON.
        var text = $$"""
        {
          "format": 1,
          "camera": { "position": [0, 0, -10], "orthographicSize": 5 },
          "physics": { "gravity": {{gravity}}, "gravity2D": {{gravity2D}}, "substeps": 8 },
          "templates": [
            { "id": "point", "components": [ { "type": "Renderer", "fields": { "shape": "Sphere" } } ] },
            { "id": "ball", "components": [
                { "type": "Renderer", "fields": { "shape": "Sphere" } },
                { "type": "RigidBody", "fields": { "mass": {{ballMass.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "useGravity": false } },
                { "type": "SphereCollider", "fields": { "radius": 0.1 } } ] }
          ],
          "objects": [
            { "id": "cannon", "position": {{CannonAt}}, "components": [
                { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "point", "BallPrefb": "ball" } },
                { "type": "transporer" } {{cannonExtras}} ] }
            {{extraObjects}}
          ]
        }
        """;
        var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
        // The preview's clip rides on the cannon only where a test puts it there.
        registry.Register(nameof(PreviewClip), () => new PreviewClip());
        var loader = new SceneLoader(registry);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        Scene.MainCamera.ScreenSize = new Vector2(1000, 1000);
        Scene.Load(loader.Parse(text, "cannon-test.json"));
        Loop = new GameLoop(Scene, loader);
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    public SceneObject Cannon => Scene.Find("cannon")!;

    public IEnumerable<SceneObject> Points => Scene.Objects.Where(o => o.TemplateId == "point");

    public IEnumerable<SceneObject> Balls => Scene.Objects.Where(o => o.TemplateId == "ball");

    /// <summary>
    /// Null while there is no ball. SingleOrDefault throws if there are two, so reading this also
    /// checks that no second ball exists.
    /// </summary>
    public SceneObject? Ball => Balls.SingleOrDefault();

    /// <summary>Runs a frame with the pointer at screen (x, y).</summary>
    public void Frame(float x, float y, bool down = false, bool up = false)
    {
        pointer = new Vector2(x, y);
        Loop.RunFrame(new PointerSample(pointer, down, up));
    }

    /// <summary>Runs a frame with the pointer where it was.</summary>
    public void Frame(bool down = false, bool up = false) => Frame(pointer.X, pointer.Y, down, up);

    public void Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Screen y grows downwards and world y upwards: (800, 300) gives about (3, 2).
    /// </summary>
    public Vector3 World(float x, float y) => Scene.MainCamera.ScreenToWorld(new Vector3(x, y, 0));

    public void Dispose() => Scene.Dispose();
}
