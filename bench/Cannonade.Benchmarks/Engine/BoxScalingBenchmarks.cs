namespace Cannonade.Benchmarks.Engine;

using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Benchmarks.Session;
using Cannonade.Engine.Scenes;
using Cannonade.Session;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging.Abstractions;
using EngineRigidBody = Cannonade.Engine.Physics.RigidBody;
using JitterRigidBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A scene of unit boxes on a ground: the engine's frame (the game loop alone) and the frame a
/// player gets (a game session driven by the <see cref="Cannonade.Session.FrameDriver"/>: feedback,
/// graph observer, analytics), beside a Jitter2 step of the same bodies alone. Resting boxes stand
/// still and fall asleep; bouncing ones are each kicked up once a second (a sixtieth of them every
/// frame, the same in every row), so they never rest.
/// </summary>
[MemoryDiagnoser]
public class BoxScalingBenchmarks
{
    private const int KickEveryFrames = 60;
    private const float Spacing = 1.5f;
    private static readonly Vector3 Kick = new(0f, 4f, 0f);

    private readonly PointerSample idle = new(new Vector2(640, 360), false, false);
    private JitterOnlyWorld jitter = null!;
    private JitterRigidBody[] jitterBoxes = null!;
    private Scene scene = null!;
    private GameLoop loop = null!;
    private EngineRigidBody[] engineBoxes = null!;
    private string sceneFile = null!;
    private GameSession session = null!;
    private FrameDriver driver = null!;
    private EngineRigidBody[] sessionBoxes = null!;
    private readonly BenchHost host = new();
    private int jitterFrame;
    private int engineFrame;
    private int sessionFrame;

    /// <summary>How the boxes move once settled.</summary>
    public enum BoxMotion
    {
        /// <summary>Standing on the ground, asleep after a second.</summary>
        Resting,

        /// <summary>Kicked up once a second each, never asleep.</summary>
        Bouncing,
    }

    [Params(10, 100, 1000, 5000)]
    public int Boxes { get; set; }

    [Params(BoxMotion.Resting, BoxMotion.Bouncing)]
    public BoxMotion Motion { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        var groundSize = (side * Spacing) + 4f;
        jitter = new JitterOnlyWorld();
        jitter.AddStaticBox(new JVector(0, -1, 0), new JVector(groundSize, 2, groundSize));
        jitterBoxes = new JitterRigidBody[Boxes];
        var objects = new StringBuilder();
        objects.Append(CultureInfo.InvariantCulture, $$"""{ "id": "ground", "position": [0, -1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [{{groundSize}}, 2, {{groundSize}}] } } ] }""");
        for (var i = 0; i < Boxes; i++)
        {
            var x = ((i % side) - (side / 2f)) * Spacing;
            var z = ((i / side) - (side / 2f)) * Spacing;
            jitterBoxes[i] = jitter.AddDynamic(new JVector(x, 0.5f, z), 1f, lockToPlane: false, 0.4f, 0.3f, new BoxShape(1, 1, 1));
            objects.Append(CultureInfo.InvariantCulture, $$""", { "id": "box{{i}}", "position": [{{x}}, 0.5, {{z}}], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] }""");
        }

        var sceneText = $$"""{ "format": 1, "objects": [ {{objects}} ] }""";
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.Load(loader.Parse(sceneText, "boxes.json"));
        loop = new GameLoop(scene, loader);
        engineBoxes = [.. Enumerable.Range(0, Boxes).Select(i => scene.Find("box" + i)!.GetComponent<EngineRigidBody>()!)];

        sceneFile = Path.Combine(Path.GetTempPath(), $"cannonade-boxes-{Environment.ProcessId}-{Boxes}.json");
        File.WriteAllText(sceneFile, sceneText);
        session = GameSession.Start(sceneFile, new Vector2(1280, 720), logToConsole: false);
        driver = new FrameDriver(session, trace: null);
        sessionBoxes = [.. Enumerable.Range(0, Boxes).Select(i => session.Scene.Find("box" + i)!.GetComponent<EngineRigidBody>()!)];

        // Four seconds: resting boxes are asleep, bouncing ones in their steady rhythm, pools grown.
        for (var i = 0; i < 240; i++)
        {
            JitterStep();
            EngineFrame();
            SessionFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        session.Dispose();
        jitter.Dispose();
        File.Delete(sceneFile);
    }

    [Benchmark(Baseline = true, Description = "Jitter2 step alone")]
    public void JitterStep()
    {
        if (Motion == BoxMotion.Bouncing)
        {
            for (var i = jitterFrame++ % KickEveryFrames; i < jitterBoxes.Length; i += KickEveryFrames)
            {
                jitterBoxes[i].Velocity = new JVector(Kick.X, Kick.Y, Kick.Z);
            }
        }

        jitter.Step();
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame()
    {
        if (Motion == BoxMotion.Bouncing)
        {
            for (var i = engineFrame++ % KickEveryFrames; i < engineBoxes.Length; i += KickEveryFrames)
            {
                engineBoxes[i].Velocity = Kick;
            }
        }

        loop.RunFrame(idle);
    }

    [Benchmark(Description = "session frame")]
    public void SessionFrame()
    {
        if (Motion == BoxMotion.Bouncing)
        {
            for (var i = sessionFrame % KickEveryFrames; i < sessionBoxes.Length; i += KickEveryFrames)
            {
                sessionBoxes[i].Velocity = Kick;
            }
        }

        driver.RunFrame(host, sessionFrame++);
    }
}
