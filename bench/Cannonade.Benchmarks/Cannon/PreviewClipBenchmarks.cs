/*
 * Builds two scenes from the same generated text, differing only in whether the cannon carries a
 * PreviewClip, and brings both to the same held aim. Each benchmark then runs full frames of its
 * own scene's loop with one shared pointer sample. Setup checks that the clip really cuts the path
 * before anything is measured.
 */
namespace Cannonade.Benchmarks.Cannon;

using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Cannon;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// An aiming frame of a cannon over a ground strewn with still blocks (static colliders, so the
/// physics step stays flat), with and without the preview's clip: the difference is what clipping
/// the 30 dots against every block costs. A wall across the far end of the path clips the last dots.
/// </summary>
[MemoryDiagnoser]
public class PreviewClipBenchmarks
{
    private Scene plain = null!;
    private GameLoop plainLoop = null!;
    private Scene clipped = null!;
    private GameLoop clippedLoop = null!;
    /// <summary>
    /// Set by each Aiming call to the same value, so both loops are measured with an identical
    /// pointer.
    /// </summary>
    private PointerSample aim;

    [Params(10, 1000)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (plain, plainLoop) = Aiming(withClip: false);
        (clipped, clippedLoop) = Aiming(withClip: true);
        // A missing component, no visible dots or all 30 visible each fail the run, since the
        // comparison would then not measure a partly clipped preview.
        if (clipped.Find("cannon")!.GetComponent<PreviewClip>() is not { VisibleDots: > 0 and < 30 })
        {
            throw new InvalidOperationException("the wall should clip the preview's far end");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        clipped.Dispose();
    }

    [Benchmark(Baseline = true, Description = "aiming frame without the clip")]
    public void WithoutClip() => plainLoop.RunFrame(aim);

    [Benchmark(Description = "aiming frame, clipped")]
    public void Clipped() => clippedLoop.RunFrame(aim);

    private (Scene Scene, GameLoop Loop) Aiming(bool withClip)
    {
        var blocks = new StringBuilder();
        // The smallest square grid that holds the blocks: 10 give a side of 4 with three rows
        // used, 1000 give 32.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Blocks));
        for (var i = 0; i < Blocks; i++)
        {
            // Below the path, in rows on the ground from x = -7 to 7.
            var x = -7f + (14f * (i % side) / side);
            // The integer division i / side picks the row before the float scaling. With 10 blocks
            // the rows lie at -0.5, -0.125 and 0.25; with 1000 the top row is at about 0.95, still
            // under the cannon's height of 1.
            var y = -0.5f + (1.5f * (i / side) / side);
            // Invariant formatting keeps the decimal point a point, as a decimal comma would break
            // the JSON. The leading comma continues the object list.
            blocks.Append(CultureInfo.InvariantCulture, $$""", { "id": "block{{i}}", "position": [{{x}}, {{y}}, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [0.05, 0.05, 1] } } ] }""");
        }

        var clip = withClip ? """, { "type": "PreviewClip" }""" : "";
        // Ground, wall and blocks go into both scenes, so the plain one carries the same
        // colliders. The wall spans x 3.8 to 4.2 and y -2 to 10.
        var text = CannonScene.Text(cannonComponents: clip, objects: $$"""
            , { "id": "ground", "position": [0, -2, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [20, 2, 1] } } ] },
            { "id": "wall", "position": [4, 4, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [0.4, 12, 1] } } ] }
            {{blocks}}
            """);
        var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
        // The registered name must equal the "type" written in the scene text above, or the loader
        // can't match the two.
        registry.Register(nameof(PreviewClip), () => new PreviewClip());
        var loader = new SceneLoader(registry);
        var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.MainCamera.ScreenSize = new Vector2(1280, 720);
        scene.Load(loader.Parse(text, "clip-bench.json"));
        var loop = new GameLoop(scene, loader);
        loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        loop.RunFrame(new PointerSample(new Vector2(300, 200), WentDown: true, WentUp: false));
        aim = new PointerSample(new Vector2(320, 210), false, false);
        // Holding the aim for 30 frames lets the preview and its clip run repeatedly before setup
        // reads VisibleDots and measuring starts.
        for (var i = 0; i < 30; i++)
        {
            loop.RunFrame(aim);
        }

        return (scene, loop);
    }
}
