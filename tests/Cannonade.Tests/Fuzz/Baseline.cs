namespace Cannonade.Tests.Fuzz;

/// <summary>
/// The unmutated inputs every case starts from: the shipped scenes and graphs, an input script
/// that aims and fires, and a valid ad-settings file, keyed by their path in a case folder.
/// </summary>
internal sealed class Baseline
{
    public const string LevelScene = "scenes/level.json";
    public const string GameOverScene = "scenes/gameover.json";
    public const string LevelGraph = "scenes/rules/level.graph.json";
    public const string BallGraph = "scenes/rules/ball.graph.json";
    public const string AdsGraph = "scenes/rules/ads.graph.json";
    public const string GameOverGraph = "scenes/rules/gameover.graph.json";
    public const string Input = "input.jsonl";
    public const string AdSettings = "ads.json";

    /// <summary>Press, drag and release within the frames a case runs, so the cannon fires a ball.</summary>
    private const string AimAndFire = """
        {"frame": 3, "x": 300, "y": 250, "down": true}
        {"frame": 6, "x": 420, "y": 180}
        {"frame": 10, "x": 450, "y": 170, "up": true}
        {"frame": 12, "x": 50, "y": 50, "down": true}
        {"frame": 13, "up": true}
        {"frame": 14, "ad": "close"}

        """;

    private const string Ads = """
        {
          "banner": { "fill": true, "loadLatencySeconds": 0.05, "showFailure": false },
          "interstitial": { "fill": true, "loadLatencySeconds": 0.1 },
          "rewarded": { "fill": true, "loadLatencySeconds": 0.1, "showFailure": false }
        }

        """;

    private Baseline(IReadOnlyDictionary<string, string> files) => Files = files;

    /// <summary>Path in a case folder to text.</summary>
    public IReadOnlyDictionary<string, string> Files { get; }

    /// <summary>The scene files, the graph files, the input script and the ad settings, in that order.</summary>
    public static IReadOnlyList<string> JsonFiles { get; } = [LevelScene, GameOverScene, LevelGraph, BallGraph, AdsGraph, GameOverGraph, AdSettings];

    /// <summary>The command line a case starts from: the level, the script, the settings and a trace, headless.</summary>
    public static IReadOnlyList<string> Arguments { get; } =
    [
        "--headless", "--frames", FuzzSettings.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--scene", "{root}/" + LevelScene, "--input", "{root}/" + Input, "--ad-settings", "{root}/" + AdSettings,
        "--trace", "{root}/trace.jsonl",
    ];

    /// <summary>Reads the shipped content copied beside the tests.</summary>
    public static Baseline Load()
    {
        var scenes = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
        var files = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [Input] = AimAndFire,
            [AdSettings] = Ads,
        };
        foreach (var file in Directory.GetFiles(scenes, "*", SearchOption.AllDirectories))
        {
            files["scenes/" + Path.GetRelativePath(scenes, file).Replace('\\', '/')] = File.ReadAllText(file);
        }

        return new Baseline(files);
    }

    /// <summary>The scene a case should start in so that <paramref name="file"/> gets loaded.</summary>
    public static string SceneLoading(string file) => file is GameOverScene or GameOverGraph ? GameOverScene : LevelScene;
}
