/*
 * Times the work between a finished game step and the first draw call, on a scene frozen in
 * mid-aim. Setup starts a session, lets it run 240 frames, then presses the pointer and holds it
 * for ten more, all through the frame driver and the shared host. Prepare then reads that same
 * session and the host's last pointer over and over without stepping the game, so each call sees
 * the same scene. The gathering objects are fields, so they live across calls as they would across
 * frames.
 */
namespace Cannonade.Benchmarks.Window;

using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Cannonade.Benchmarks.Session;
using Cannonade.Engine.Input;
using Cannonade.Session;
using Cannonade.Window;
using Cannonade.Window.Effects;

/// <summary>
/// What the window gathers each frame before it draws, without the drawing (Raylib needs a window):
/// the draw queue in layer order, the preview dots' look and every shape's share of it, the balls'
/// trails and the button under the pointer. On a level while aiming, a breaking level, and a level
/// with a thousand resting boxes added.
/// </summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmarks
{
    private const string ThousandBoxes = "level01.json + 1,000 boxes";
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly BenchHost host = new();
    private readonly DrawQueue queue = new();
    private readonly PreviewDotLook dots = new();
    private readonly BallTrails trails = new();
    private readonly ButtonCursor cursor = new();
    private string dataFolder = null!;
    /// <summary>
    /// Null unless the box level was written; Cleanup deletes the file only when this is set.
    /// </summary>
    private string? sceneFile;
    private GameSession session = null!;

    [Params("level06.json", "quarry07.json", ThousandBoxes)]
    public string Level { get; set; } = "level06.json";

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Directory.CreateTempSubdirectory("cannonade-bench-").FullName;
        // Cuts the parameter at its first space: "level01.json + 1,000 boxes" gives
        // "level01.json", and a plain file name comes through whole.
        var path = RepositoryContent.Scene("levels/" + Level.Split(' ')[0]);
        if (Level == ThousandBoxes)
        {
            // Sits beside the level it is made from, so paths relative to the scene still lead to
            // the same files. The process id keeps two runs at once from sharing a file.
            sceneFile = Path.Combine(Path.GetDirectoryName(path)!, $"bench-boxes-{Environment.ProcessId}.json");
            File.WriteAllText(sceneFile, WithBoxes(File.ReadAllText(path), 1000));
            path = sceneFile;
        }

        session = GameSession.Start(path, Screen, logToConsole: false, dataDirectory: dataFolder);
        var driver = new FrameDriver(session, trace: null);
        var frame = 0L;
        for (; frame < 240; frame++)
        {
            driver.RunFrame(host, frame);
        }

        // WentDown holds for a single frame. The next sample has both flags false, which leaves
        // the press held, as no WentUp was ever sent.
        host.Pointer = new PointerSample(new Vector2(400, 300), WentDown: true, WentUp: false);
        driver.RunFrame(host, frame++);
        host.Pointer = new PointerSample(new Vector2(420, 300), false, false);
        for (var i = 0; i < 10; i++)
        {
            driver.RunFrame(host, frame++);
        }

        // One call ahead of the measurement, so first-use work in the gathering objects is not
        // counted.
        Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The session goes first because it was given the data folder to write to, and the folder
        // is deleted next.
        session.Dispose();
        Directory.Delete(dataFolder, recursive: true);
        if (sceneFile is not null)
        {
            File.Delete(sceneFile);
        }
    }

    [Benchmark(Description = "gather a window frame")]
    public float Prepare()
    {
        var scene = session.Scene;
        queue.Collect(scene, interfaceLayer: 10);
        dots.Measure(scene);
        var shares = 0f;
        // Relies on the two calls above: Collect fills the shapes walked here, and Measure looks
        // at the scene before Of is asked about a shape.
        for (var i = 0; i < queue.Shapes.Count; i++)
        {
            shares += dots.Of(queue.Shapes[i].Object).Scale;
        }

        trails.Update(scene, scene.MainCamera);
        // The result depends on both the sum and the button test, so neither can be dropped as
        // unused work: a sum of 12.5 comes back as 12.5 over a button and -12.5 elsewhere.
        return cursor.IsOverButton(scene, new Vector3(host.Pointer.Position, 0f)) ? shares : -shares;
    }

    // The level's objects and a thousand small boxes resting in rows behind it.
    private static string WithBoxes(string level, int count)
    {
        var boxes = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            // Fifty boxes to a row, 0.6 apart for a size of 0.5, so neighbours start 0.1 clear of
            // each other. Box 0 is at (20, 0.3), box 49 at (49.4, 0.3), box 50 starts the next row
            // at (20, 0.9).
            var x = 20f + ((i % 50) * 0.6f);
            var y = 0.3f + ((i / 50) * 0.6f);
            // The invariant culture keeps a point in the decimals, as JSON needs. Each box ends in
            // a comma because the level's own first object follows the last one.
            boxes.Append(CultureInfo.InvariantCulture, $$"""{ "id": "benchBox{{i}}", "position": [{{x}}, {{y}}, 1], "components": [ { "type": "Renderer", "fields": { "shape": "Box", "size": [0.5, 0.5, 0.5] } }, { "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "BoxCollider", "fields": { "size": [0.5, 0.5, 0.5] } } ] }, """);
        }

        // Matches this exact spelling, spacing included; a level written otherwise ends in the
        // exception below.
        var objects = level.IndexOf("\"objects\": [", StringComparison.Ordinal);
        return objects < 0 ? throw new InvalidOperationException("no object list in the level") : level.Insert(objects + "\"objects\": [".Length, boxes.ToString());
    }
}
