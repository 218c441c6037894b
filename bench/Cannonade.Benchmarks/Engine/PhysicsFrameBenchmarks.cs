namespace Cannonade.Benchmarks.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// One headless frame of a scene in play: ground, a stack of crates and a bouncing ball, hooks and
/// one physics step. Shows what a steady frame costs and that it allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmarks
{
    private const string Crate = """{ "type": "RigidBody", "fields": { "mass": 0.6, "lockToPlane": true } }, { "type": "BoxCollider" }""";

    private Scene scene = null!;
    private GameLoop loop = null!;
    private RigidBody ball = null!;
    private readonly PointerSample idle = new(new Vector2(640, 360), false, false);

    [GlobalSetup]
    public void Setup()
    {
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.Load(loader.Parse($$"""
            { "format": 1, "objects": [
              { "id": "ground", "position": [0, -1, 1], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 2, 2] } } ] },
              { "id": "a", "position": [4, 0.5, 1], "components": [ {{Crate}} ] },
              { "id": "b", "position": [5.05, 0.5, 1], "components": [ {{Crate}} ] },
              { "id": "c", "position": [4.5, 1.5, 1], "components": [ {{Crate}} ] },
              { "id": "ball", "position": [-8, 1, 1], "components": [ { "type": "RigidBody", "fields": { "lockToPlane": true } },
                { "type": "SphereCollider", "fields": { "radius": 0.25, "restitution": 0.9 } } ] } ] }
            """, "bench.json"));
        loop = new GameLoop(scene, loader);
        ball = scene.Find("ball")!.GetComponent<RigidBody>()!;
        // Warm up until contacts, islands and pools exist, so the measured frames are steady ones.
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Keep the ball bouncing so the frame always has a moving body and contacts.
        if (ball.Velocity.Y is > -0.5f and < 0.5f && scene.Find("ball")!.Position.Y < 0.5f)
        {
            ball.Velocity = new Vector3(ball.Velocity.X, 6f, 0f);
        }

        loop.RunFrame(idle);
    }
}
