namespace Cannonade.CommandLine;

using Cannonade.Engine.Loading;

using System.Globalization;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    /// <summary>The pointer to the flag list that an error line ends with: the list itself is longer than a line.</summary>
    public const string SeeHelp = "run with --help for the list of flags";

    public const string Usage =
        "usage: Cannonade [--help] [--units] [--graph-png GRAPH.json OUT.png] [--graph-view OBJECT] [--solve LEVEL] [--solutions DIR] [--sweep LEVEL [--grid PX] [--png OUT]] [--threads N] [--edit SCENE] [--scene PATH] [--frames N] [--headless] [--size WxH] [--input FILE] [--trace FILE] [--stats FILE] [--screenshot FILE] [--draw-last N] [--data-dir DIR] [--collector URL] [--no-feedback] [--watch] [--ad-settings FILE] [--ad-fill-FORMAT true|false] [--ad-latency-FORMAT SECONDS] [--ad-show-failure-FORMAT true|false]";

    /// <summary>The scene to start in.</summary>
    public required string ScenePath { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The virtual screen in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The virtual screen in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Scripted pointer input (JSON Lines), or null for none.</summary>
    public string? InputPath { get; init; }

    /// <summary>Where to write the per-frame trace, or null for none.</summary>
    public string? TracePath { get; init; }

    /// <summary>Where to write per-frame timings and memory samples (JSON Lines), or null for none.</summary>
    public string? StatsPath { get; init; }

    /// <summary>Where to save a PNG of the last frame (window only), or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// With <c>--draw-last N</c>: a scripted window run draws only its last N frames; the frames before
    /// are stepped as a headless run steps them, their effects followed but not drawn. Null draws every frame.
    /// </summary>
    public int? DrawLast { get; init; }

    /// <summary>The folder for the game's data (analytics, saved progress and settings) instead of the user's data folder, or null.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The analytics collector to upload to (<c>--collector URL</c>), or null for the build's setting.</summary>
    public Uri? CollectorUrl { get; init; }

    /// <summary>Whether hits make sounds and effects (they never change the game); <c>--no-feedback</c> turns them off.</summary>
    public bool Feedback { get; init; } = true;

    /// <summary>Whether saving a file the running scene was loaded from reloads it (<c>--watch</c>, for level designers).</summary>
    public bool Watch { get; init; }

    /// <summary>With <c>--graph-png</c>: the graph file to draw and the PNG to write, and nothing is run; null otherwise.</summary>
    public (string Graph, string Png)? GraphPicture { get; init; }

    /// <summary>With <c>--sweep</c>: the level whose first-shot aims are measured, and nothing is run; null otherwise.</summary>
    public string? SweepLevel { get; init; }

    /// <summary>With <c>--sweep</c>: the aim grid's cell side in virtual pixels (<c>--grid</c>); null for the default.</summary>
    public int? SweepGrid { get; init; }

    /// <summary>With <c>--sweep</c>: where to draw the winning aims over the level (<c>--png</c>); null for no picture.</summary>
    public string? SweepPicture { get; init; }

    /// <summary>With <c>--graph-view</c>: the window opens with the live graph view on this object's graphs (F2 closes it); null starts with it closed.</summary>
    public string? GraphViewObject { get; init; }

    /// <summary>With <c>--solve</c>: the level (a catalogue number or file) to prove winnable, and nothing else is run; null otherwise.</summary>
    public string? Solve { get; init; }

    /// <summary>With <c>--edit</c>: the scene file the window opens in the level editor (it is also the scene run); null plays.</summary>
    public string? EditPath { get; init; }

    /// <summary>With <c>--solve</c>: the folder to write the winning scripts to, or null to print them.</summary>
    public string? SolutionsFolder { get; init; }

    /// <summary>With <c>--solve</c> or <c>--sweep</c>: how many plays run at once (<c>--threads N</c>); null for one per core.</summary>
    public int? Threads { get; init; }

    /// <summary>Settings left for other parts of the host (ad network flags), name to value.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extra { get; init; } = [];

    /// <summary>Parses <paramref name="args"/>; throws <see cref="UsageException"/> with a one-line message on a mistake.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, string defaultScenePath, Func<string, bool>? isExtraFlag = null)
    {
        var options = new HostOptions { ScenePath = defaultScenePath };
        var extra = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{MessageText.Excerpt(flag)} needs a value; {SeeHelp}");
                }

                return args[++i];
            }

            (string Graph, string Png) TwoFiles()
            {
                if (i + 2 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{flag} needs two values, the graph file and the PNG to write, e.g. {flag} content/scenes/rules/level.graph.json level.png");
                }

                return (ArgumentFile.CheckPath(flag, args[++i]), ArgumentFile.CheckPath(flag, args[++i]));
            }

            options = flag switch
            {
                "--scene" => options with { ScenePath = ArgumentFile.CheckPath(flag, Value()) },
                "--frames" => options with { Frames = ParseFrames(flag, Value()) },
                "--headless" => options with { Headless = true },
                "--no-feedback" => options with { Feedback = false },
                "--watch" => options with { Watch = true },
                "--size" => ParseSize(options, flag, Value()),
                "--input" => options with { InputPath = ArgumentFile.CheckPath(flag, Value()) },
                "--trace" => options with { TracePath = ArgumentFile.CheckPath(flag, Value()) },
                "--stats" => options with { StatsPath = ArgumentFile.CheckPath(flag, Value()) },
                "--screenshot" => options with { ScreenshotPath = ArgumentFile.CheckPath(flag, Value()) },
                "--draw-last" => options with { DrawLast = ParseFrames(flag, Value()) },
                "--graph-png" => options with { GraphPicture = TwoFiles() },
                "--graph-view" => options with { GraphViewObject = Value() },
                "--sweep" => options with { SweepLevel = ArgumentFile.CheckPath(flag, Value()) },
                "--grid" => options with { SweepGrid = ParseGrid(flag, Value()) },
                "--png" => options with { SweepPicture = ArgumentFile.CheckPath(flag, Value()) },
                "--data-dir" => options with { DataDirectory = ArgumentFile.CheckPath(flag, Value()) },
                "--solve" => options with { Solve = Value() },
                "--edit" => options with { EditPath = ArgumentFile.CheckPath(flag, Value()) },
                "--solutions" => options with { SolutionsFolder = ArgumentFile.CheckPath(flag, Value()) },
                "--threads" => options with { Threads = ParseThreads(flag, Value()) },
                "--collector" => options with { CollectorUrl = ParseCollector(flag, Value()) },
                _ when isExtraFlag?.Invoke(flag) == true => AddExtra(options, extra, flag, Value()),
                _ => throw new UsageException($"unknown argument '{MessageText.Excerpt(flag)}'; {SeeHelp}"),
            };
        }

        if (options.SolutionsFolder is not null && options.Solve is null)
        {
            throw new UsageException("--solutions is where --solve writes its scripts; add --solve LEVEL");
        }

        if (options.Threads is not null && options.Solve is null && options.SweepLevel is null)
        {
            throw new UsageException("--threads is how many plays --solve or --sweep runs at once; add --solve LEVEL or --sweep LEVEL");
        }

        if (options.EditPath is { } edited)
        {
            options = options.Headless || options.Watch
                ? throw new UsageException("--edit opens the level editor in the window; drop --headless and --watch")
                : options with { ScenePath = edited };
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new UsageException("--screenshot needs the window; drop --headless or --screenshot");
        }

        if (options.Headless && options.GraphViewObject is not null)
        {
            throw new UsageException("--graph-view needs the window; drop --headless or --graph-view");
        }

        if (options.SweepLevel is null && (options.SweepGrid is not null || options.SweepPicture is not null))
        {
            throw new UsageException("--grid and --png go with --sweep LEVEL; add --sweep or drop them");
        }

        if (options.DrawLast is not null && (options.Headless || options.InputPath is null || options.Frames is null))
        {
            throw new UsageException("--draw-last needs a scripted window run of known length: --input FILE and --frames N, without --headless");
        }

        if (options.Headless && options.Frames is null && options.SweepLevel is null)
        {
            throw new UsageException("--headless needs --frames N so the run ends");
        }

        return options with { Extra = extra };
    }

    private static HostOptions AddExtra(HostOptions options, List<KeyValuePair<string, string>> extra, string flag, string value)
    {
        extra.Add(new(flag, value));
        return options;
    }

    private static Uri ParseCollector(string flag, string value) =>
        Uri.TryCreate(value.EndsWith('/') ? value : value + "/", UriKind.Absolute, out var url) && url.Scheme is "http" or "https"
            ? url
            : throw new UsageException($"{flag} expects the collector's http:// or https:// address, e.g. {flag} http://127.0.0.1:5080, found '{MessageText.Excerpt(value)}'");

    private static int ParseFrames(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? frames
            : throw new UsageException($"{flag} expects a whole number of frames above 0, found '{MessageText.Excerpt(value)}'");

    private static int ParseThreads(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var threads) && threads is >= 1 and <= 1024
            ? threads
            : throw new UsageException($"{flag} expects how many plays run at once, from 1 to 1024, found '{MessageText.Excerpt(value)}'");

    private static int ParseGrid(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var grid) && grid is >= 2 and <= 400
            ? grid
            : throw new UsageException($"{flag} expects a cell side in pixels from 2 to 400, found '{MessageText.Excerpt(value)}'");

    private static HostOptions ParseSize(HostOptions options, string flag, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 16 and <= 16384 && height is >= 16 and <= 16384)
        {
            return options with { Width = width, Height = height };
        }

        throw new UsageException($"{flag} expects WIDTHxHEIGHT in pixels, e.g. 1280x720, found '{MessageText.Excerpt(value)}'");
    }
}
