namespace Cannonade.Tests.Levels;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cannonade.AdClient;
using Cannonade.Game.Levels;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// One headless run of a shipped level scene with a scripted pointer, its trace parsed. A hook may
/// act before each frame (to stand in for an ad client that reports in an unusual order).
/// </summary>
internal sealed class LevelRun : IFrameHost
{
    public static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels");

    private readonly InputScript input;
    private readonly Action<GameSession, long>? beforeFrame;
    private readonly GameSession session;

    private LevelRun(GameSession session, InputScript input, Action<GameSession, long>? beforeFrame)
    {
        this.session = session;
        this.input = input;
        this.beforeFrame = beforeFrame;
    }

    public bool IsClosing => false;

    /// <summary>A weak shot to the left, off the level: pressed at <paramref name="frame"/>, released two frames later.</summary>
    public static string[] Miss(int frame) =>
    [
        Line(frame, 60, 500, "down"),
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame + 2}}, "up": true}"""),
    ];

    /// <summary>A press and release on the screen pixel (x, y), two frames apart: a button click.</summary>
    public static string[] Click(int frame, int x, int y) =>
    [
        Line(frame, x, y, "down"),
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame + 2}}, "up": true}"""),
    ];

    /// <summary>Copies the folder <paramref name="from"/> with all below it to <paramref name="to"/>: a level folder a test may change.</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    public static string Ad(int frame, string action) => string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "ad": "{{action}}"}""");

    public static Trace Run(string scene, int frames, IEnumerable<string> script, SimulatedNetworkSettings? ads = null, Action<GameSession, long>? beforeFrame = null, string? dataDirectory = null, bool playerCanBeAsked = false, Cannonade.Analytics.Uploading.UploadSettings? upload = null)
    {
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(Path.Combine(LevelsFolder, scene), size, logToConsole: false, ads, dataDirectory, playerCanBeAsked, upload: upload);
        using var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            var run = new LevelRun(session, InputScript.Parse([.. script], "script", size / 2), beforeFrame);
            new FrameDriver(session, trace).Run(run, frames);
        }

        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Trace([.. lines.Select(line => JsonDocument.Parse(line).RootElement)]);
    }

    /// <summary>A short run of the level select with the saved data in <paramref name="dataDirectory"/>, turned to the page of level <paramref name="number"/>.</summary>
    public static Trace SelectShowing(int number, string dataDirectory, string? folder = null) =>
        Run(Path.Combine(folder ?? LevelsFolder, "select.json"), 5, [], dataDirectory: dataDirectory, beforeFrame: (session, frame) =>
        {
            if (frame == 2)
            {
                session.Scene.Find("select")?.GetComponent<LevelSelect>()?.ShowPageOf(number);
            }
        });

    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        beforeFrame?.Invoke(session, frame);
        return new FrameInput(input.Next((int)frame, adActions), ElapsedSeconds: null, HostHidden: false);
    }

    public void Draw()
    {
    }

    public void Present()
    {
    }

    private static string Line(int frame, int x, int y, string what) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "x": {{x}}, "y": {{y}}, "{{what}}": true}""");
}
