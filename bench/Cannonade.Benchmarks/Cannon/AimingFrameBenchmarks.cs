/*
 * Plays a cannon scene into a held aim during setup, then times two ways of working out the same
 * preview. One benchmark runs the scene's update hooks directly, with no frame loop around them;
 * the other repeats the arithmetic inline and stores it in three arrays. Both read the same loaded
 * scene and the same pointer sample, so setup must finish before either runs.
 */
namespace Cannonade.Benchmarks.Cannon;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// One aiming frame of the cannon (its per-frame hook with the 30-point preview, run by the
/// scene's update pass) beside the same math as a bare loop over float arrays.
/// </summary>
[MemoryDiagnoser]
public class AimingFrameBenchmarks
{
    private const int Points = 30;

    private readonly float[] xs = new float[Points];
    private readonly float[] ys = new float[Points];
    private readonly float[] tilts = new float[Points];
    private Scene scene = null!;
    private PointerSample aim;

    [GlobalSetup]
    public void Setup()
    {
        var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
        var loader = new SceneLoader(registry);
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.Load(loader.Parse(CannonScene.Text(), "cannon-bench.json"));
        var loop = new GameLoop(scene, loader);
        loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        // The press gets a frame of its own, because the aim sample below carries neither a press
        // nor a release.
        loop.RunFrame(new PointerSample(new Vector2(400, 200), WentDown: true, WentUp: false));
        aim = new PointerSample(new Vector2(420, 210), false, false);
        // The hook benchmark calls no RunFrame, so the pointer is handed to the input once here
        // and stays the same for every invocation.
        scene.Input.BeginFrame(aim);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true, Description = "bare loop over float arrays")]
    public float BareLoop()
    {
        var camera = scene.MainCamera;
        var pointer = camera.ScreenToWorld(new Vector3(aim.Position.X, aim.Position.Y, 0f));
        // These match the cannon's position (-8, 1) and the ball template's mass of 1 in
        // CannonScene; change them together or the two benchmarks stop computing the same path.
        const float ballX = -8f, ballY = 1f, mass = 1f;
        var forceX = pointer.X - ballX;
        var forceY = pointer.Y - ballY;
        var cannonDegrees = MathF.Atan2(forceY, forceX) * 57.29578f;
        var vx = forceX / mass;
        var vy = forceY / mass;
        var gravity2D = scene.Physics.Gravity2D;
        var gravity3D = scene.Physics.Gravity;
        var speed = MathF.Sqrt((vy * vy) + (vx * vx));
        var phi = MathF.Atan2(vy, vx) * 57.29578f * 0.017453292f;
        var cosine = MathF.Cos(phi);
        var sine = MathF.Sin(phi);
        // Time starts at 0.1 and grows by 0.1 a point, so the 30th point lies at about 3.0.
        var t = 0.1f;
        for (var k = 0; k < Points; k++)
        {
            var g2 = gravity2D.Length();
            var d = speed * t;
            xs[k] = (d * cosine) + ballX;
            ys[k] = (-0.5f * (t * (t * g2))) + (d * sine) + ballY;
            var g3 = gravity3D.Length();
            tilts[k] = MathF.Atan2(vy - (t * g3), vx) * 57.29578f;
            t += 0.1f;
        }

        // Returning a value built from the angle and the last point keeps the result in use, so
        // the work can't be optimised away.
        return cannonDegrees + ys[Points - 1];
    }

    [Benchmark(Description = "cannon hook through the engine")]
    public void CannonHook() => scene.RunUpdateHooks();
}
