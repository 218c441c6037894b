/*
 * Makes fuzz cases about file paths, special files and command-line values from two fixed tables
 * of named actions. A family receives a CaseBuilder and an index, picks the table entry for that
 * index, notes its name and runs its action. The actions only change the builder: they edit the
 * scene or graph JSON, register files, alter arguments, or ask for a child process. CaseFolder
 * later writes the registered files over the baseline content, and only then do the links, pipes
 * and padded files exist.
 */
namespace Cannonade.Tests.Fuzz.Families;

using System.Text.Json.Nodes;

/// <summary>
/// File paths in content and on the command line: escapes, special files, links, pipes and
/// sizes, and the command line's own values. Each family is a fixed list of variants.
/// </summary>
internal static class PathFamilies
{
    private const string RulesGraph = "rules/level.graph.json";

    /// <summary>
    /// An entry's position is its case index, and cases are reproduced by family and index, so
    /// inserting or moving an entry renumbers those after it. Entries pass child: true where a read
    /// or write may block on a pipe, where /dev/zero never ends, or where the file is 64 MB; an
    /// entry of that kind without it could hang or exhaust the test process. Relative link targets
    /// resolve from the link's own folder: ../outside.json in data/ is outside.json in the case
    /// folder.
    /// </summary>
    private static readonly (string Name, Action<CaseBuilder> Make)[] Paths =
    [
        ("graph path with NUL", b => GraphPath(b, "rules/level\0.graph.json")),
        ("graph path ../level.json", b => GraphPath(b, "../level.json")),
        ("graph path through .. that stays inside", b => GraphPath(b, "rules/../rules/level.graph.json")),
        ("graph path /etc/hostname", b => GraphPath(b, "/etc/hostname")),
        ("graph path is a folder", b => GraphPath(b, "rules")),
        ("graph path ends in /", b => GraphPath(b, "rules/")),
        ("graph path empty", b => GraphPath(b, "")),
        ("graph path missing", b => GraphPath(b, "rules/missing.graph.json")),
        ("graph path 5000 characters", b => GraphPath(b, "rules/" + new string('a', 5000) + ".json")),
        ("graph path with backslash", b => GraphPath(b, "rules\\level.graph.json")),
        ("graph path file: URI", b => GraphPath(b, "file:///etc/hostname")),
        ("graph link to /etc/hostname", b => GraphLink(b, "/etc/hostname")),
        ("graph link to /dev/zero", b => GraphLink(b, "/dev/zero", child: true)),
        ("graph link to /dev/null", b => GraphLink(b, "/dev/null")),
        ("graph link to a folder outside", b => GraphFile(b, new CaseFile("scenes/rules/outside", CaseFileKind.SymbolicLink, "/etc"), "rules/outside/hostname")),
        ("graph link to itself", b => GraphFile(b, new CaseFile("scenes/rules/loop.graph.json", CaseFileKind.SymbolicLink, "loop.graph.json"), "rules/loop.graph.json")),
        ("graph is a FIFO", b => GraphFile(b, new CaseFile("scenes/rules/pipe.graph.json", CaseFileKind.Fifo, ""), "rules/pipe.graph.json", child: true)),
        ("graph of 64 MB", b => GraphFile(b, Padded(b, Baseline.LevelGraph, "scenes/rules/big.graph.json"), "rules/big.graph.json", child: true)),
        ("next scene with NUL", b => NextScene(b, "level\0.json")),
        ("next scene ../level.json", b => NextScene(b, "../scenes/level.json")),
        ("next scene link to /etc/hostname", b => NextScene(b, "host.json", new CaseFile("scenes/host.json", CaseFileKind.SymbolicLink, "/etc/hostname"))),
        ("next scene link to /dev/zero", b => NextScene(b, "zero.json", new CaseFile("scenes/zero.json", CaseFileKind.SymbolicLink, "/dev/zero"), child: true)),
        ("next scene is a FIFO", b => NextScene(b, "pipe.json", new CaseFile("scenes/pipe.json", CaseFileKind.Fifo, ""), child: true)),
        ("next scene is itself", b => NextScene(b, "gameover.json")),
        ("--scene /dev/zero", b => Argument(b, "--scene", "/dev/zero", child: true)),
        ("--scene FIFO", b => Special(b, "--scene", new CaseFile("pipe.json", CaseFileKind.Fifo, ""), child: true)),
        ("--scene folder", b => Argument(b, "--scene", "{root}/scenes")),
        ("--scene with NUL", b => Argument(b, "--scene", "{root}/scenes/level\0.json")),
        ("--scene link to /etc/hostname", b => Special(b, "--scene", new CaseFile("scenes/host.json", CaseFileKind.SymbolicLink, "/etc/hostname"))),
        ("--scene of 64 MB", b => Special(b, "--scene", Padded(b, Baseline.LevelScene, "scenes/big.json"), child: true)),
        ("--input /dev/zero", b => Argument(b, "--input", "/dev/zero", child: true)),
        ("--input FIFO", b => Special(b, "--input", new CaseFile("pipe.jsonl", CaseFileKind.Fifo, ""), child: true)),
        ("--input folder", b => Argument(b, "--input", "{root}/scenes")),
        ("--input with NUL", b => Argument(b, "--input", "{root}/input\0.jsonl")),
        ("--input of 64 MB", b => Special(b, "--input", Padded(b, Baseline.Input, "big.jsonl"), child: true)),
        ("--ad-settings /dev/zero", b => Argument(b, "--ad-settings", "/dev/zero", child: true)),
        ("--ad-settings FIFO", b => Special(b, "--ad-settings", new CaseFile("pipe-ads.json", CaseFileKind.Fifo, ""), child: true)),
        ("--ad-settings folder", b => Argument(b, "--ad-settings", "{root}/scenes")),
        ("--ad-settings with NUL", b => Argument(b, "--ad-settings", "{root}/ads\0.json")),
        ("--ad-settings of 64 MB", b => Special(b, "--ad-settings", Padded(b, Baseline.AdSettings, "big-ads.json"), child: true)),
        ("--trace folder", b => Argument(b, "--trace", "{root}/scenes")),
        ("--trace with NUL", b => Argument(b, "--trace", "{root}/trace\0.jsonl")),
        ("--trace FIFO", b => Special(b, "--trace", new CaseFile("pipe-trace.jsonl", CaseFileKind.Fifo, ""), child: true)),
        ("--stats FIFO", b => Special(b, "--stats", new CaseFile("pipe-stats.jsonl", CaseFileKind.Fifo, ""), child: true)),
        ("--trace is the input script", b => Argument(b, "--trace", "{root}/" + Baseline.Input)),
        ("--trace is a graph of the scene", b => Argument(b, "--trace", "{root}/" + Baseline.LevelGraph)),
        ("--stats is the scene through a link", b => Special(b, "--stats", new CaseFile("scene-link.json", CaseFileKind.SymbolicLink, "scenes/level.json"))),
        ("analytics.jsonl is a FIFO", b => DataFile(b, new CaseFile("data/analytics.jsonl", CaseFileKind.Fifo, ""), child: true)),
        ("analytics.jsonl links to /etc/hostname", b => DataFile(b, new CaseFile("data/analytics.jsonl", CaseFileKind.SymbolicLink, "/etc/hostname"))),
        ("analytics.jsonl is a folder", b => DataFile(b, new CaseFile("data/analytics.jsonl/inside", CaseFileKind.Text, "x"))),
        ("saved-data.json is a FIFO", b => DataFile(b, new CaseFile("data/saved-data.json", CaseFileKind.Fifo, ""), child: true)),
        ("saved-data.json links outside", b => DataFile(b, new CaseFile("data/saved-data.json", CaseFileKind.SymbolicLink, "../outside.json"), new CaseFile("outside.json", CaseFileKind.Text, "{\"format\": 1, \"levels\": {}, \"settings\": {}}"))),
        ("saved-data.json is a folder", b => DataFile(b, new CaseFile("data/saved-data.json/inside", CaseFileKind.Text, "x"))),
        ("saved-data.json holds a lone surrogate", b => DataFile(b, new CaseFile("data/saved-data.json", CaseFileKind.Text, "{\"format\": 1, \"levels\": {}, \"settings\": {}, \"installId\": \"\\ud800\"}"))),
        ("stale saved-data.json.tmp", b => DataFile(b, new CaseFile("data/saved-data.json.tmp", CaseFileKind.Text, "{\"format\": 1, \"lev"))),
        ("stale saved-data.json.tmp links outside", b => DataFile(b, new CaseFile("data/saved-data.json.tmp", CaseFileKind.SymbolicLink, "../victim.txt"), new CaseFile("victim.txt", CaseFileKind.Text, "keep"))),
        ("stale saved-data.json.tmp is a FIFO", b => DataFile(b, new CaseFile("data/saved-data.json.tmp", CaseFileKind.Fifo, ""), child: true)),
    ];

    /// <summary>
    /// Argument overwrites a flag's value, while Arguments.Add appends and keeps what is there.
    /// That is why the repeated --scene uses AddRange, and why the --scene without a value is added
    /// at the very end, where nothing follows it. Several values sit just past a limit: 2147483648
    /// is one more than the largest int, and 1e39 is beyond the largest float, while 1e-45 rounds
    /// to the smallest positive float. As in the other table, position is the case index.
    /// </summary>
    private static readonly (string Name, Action<CaseBuilder> Make)[] CommandLine =
    [
        ("--scene empty", b => Argument(b, "--scene", "")),
        ("--input empty", b => Argument(b, "--input", "")),
        ("--ad-settings empty", b => Argument(b, "--ad-settings", "")),
        ("--trace empty", b => Argument(b, "--trace", "")),
        ("--scene without a value", b => b.Arguments.Add("--scene")),
        ("--frames 0", b => Argument(b, "--frames", "0")),
        ("--frames -1", b => Argument(b, "--frames", "-1")),
        ("--frames 2147483648", b => Argument(b, "--frames", "2147483648")),
        ("--frames 1e3", b => Argument(b, "--frames", "1e3")),
        ("--size 0x0", b => Argument(b, "--size", "0x0")),
        ("--size 99999x1", b => Argument(b, "--size", "99999x1")),
        ("--size 16x16", b => Argument(b, "--size", "16x16")),
        ("--ad-latency-banner 1e39", b => Argument(b, "--ad-latency-banner", "1e39")),
        ("--ad-latency-rewarded NaN", b => Argument(b, "--ad-latency-rewarded", "NaN")),
        ("--ad-latency-interstitial 1e-45", b => Argument(b, "--ad-latency-interstitial", "1e-45")),
        ("--ad-fill-banner TRUE", b => Argument(b, "--ad-fill-banner", "TRUE")),
        ("--ad-fill-video true", b => Argument(b, "--ad-fill-video", "true")),
        ("--ad-show-failure-rewarded with a newline", b => Argument(b, "--ad-show-failure-rewarded", "true\nfalse")),
        ("unknown flag of 1 MB", b => b.Arguments.Add("--" + new string('x', 1 << 20))),
        ("unknown flag with a newline", b => b.Arguments.Add("--sce\nne")),
        ("--scene twice", b => b.Arguments.AddRange(["--scene", "{root}/scenes/gameover.json"])),
        ("--headless twice", b => b.Arguments.Add("--headless")),
        ("--screenshot with --headless", b => Argument(b, "--screenshot", "{root}/shot.png")),
        ("a bare value", b => b.Arguments.Add("level.json")),
    ];

    /// <summary>
    /// Each family is given its table's length as its count, and the modulo wraps larger indexes
    /// round: with 24 command-line entries, index 25 makes the same case as index 1, the empty
    /// --input.
    /// </summary>
    public static IEnumerable<MutationFamily> All =>
    [
        new("paths", (b, i) => Variant(b, Paths[i % Paths.Length]), Paths.Length),
        new("command-line", (b, i) => Variant(b, CommandLine[i % CommandLine.Length]), CommandLine.Length),
    ];

    private static void Variant(CaseBuilder builder, (string Name, Action<CaseBuilder> Make) variant)
    {
        // The helpers below add no notes of their own, so this name is what identifies the variant
        // in the case's description.
        builder.Note(variant.Name);
        variant.Make(builder);
    }

    /// <summary>A valid file made 64 MB long by trailing white space: only a size bound refuses it.</summary>
    private static CaseFile Padded(CaseBuilder builder, string original, string path) =>
        new(path, CaseFileKind.Padding, builder.Text(original), 64L << 20);

    /// <summary>
    /// Points the level scene's graph reference at the given path, which the scene holds relative
    /// to its own folder, as in rules/level.graph.json. The object with id "rules" and its Graph
    /// component must exist in the shipped scene, or First throws. The path is stored as a JSON
    /// string, so a NUL is written as an escape and the scene stays valid JSON.
    /// </summary>
    private static void GraphPath(CaseBuilder builder, string path)
    {
        var scene = builder.Json(Baseline.LevelScene);
        var rules = scene["objects"]!.AsArray().First(o => o!["id"]!.GetValue<string>() == "rules")!;
        var graph = rules["components"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "Graph")!;
        graph["fields"]!["graph"] = path;
        // Json parses a fresh tree on each call, so the edit is lost unless the text is set back.
        builder.Set(Baseline.LevelScene, scene.ToJsonString(JsonTree.Written));
    }

    private static void GraphLink(CaseBuilder builder, string target, bool child = false) =>
        GraphFile(builder, new CaseFile("scenes/rules/link.graph.json", CaseFileKind.SymbolicLink, target), "rules/link.graph.json", child);

    /// <summary>
    /// The two paths have different bases: the file's is relative to the case folder, the other to
    /// the scene's folder. So scenes/rules/pipe.graph.json goes with rules/pipe.graph.json. They
    /// may also differ on purpose, as when the file is a link to a folder and the path leads
    /// through it.
    /// </summary>
    private static void GraphFile(CaseBuilder builder, CaseFile file, string path, bool child = false)
    {
        builder.Put(file);
        builder.NeedsChildProcess |= child;
        GraphPath(builder, path);
    }

    /// <summary>The game-over scene loads <paramref name="scene"/> in its first frames.</summary>
    private static void NextScene(CaseBuilder builder, string scene, CaseFile? file = null, bool child = false)
    {
        if (file is not null)
        {
            builder.Put(file);
        }

        builder.NeedsChildProcess |= child;
        // Cases start in the level scene by default, where the edited game-over graph would not be
        // the one under test from the first frame.
        builder.StartFor(Baseline.GameOverScene);
        var graph = builder.Json(Baseline.GameOverGraph);
        var units = graph["units"]!.AsArray();
        // This replaces the unit's whole defaults object, so any other default it had is dropped.
        // The zero wait lets the scene change come within the few frames a case runs.
        units.First(u => u!["id"]!.GetValue<string>() == "wait")!["defaults"] = new JsonObject { ["seconds"] = 0 };
        // The name is relative to the scenes folder, so host.json here matches a file put at
        // scenes/host.json.
        units.First(u => u!["id"]!.GetValue<string>() == "newRun")!["scene"] = scene;
        builder.Set(Baseline.GameOverGraph, graph.ToJsonString(JsonTree.Written));
    }

    private static void Argument(CaseBuilder builder, string flag, string value, bool child = false)
    {
        builder.NeedsChildProcess |= child;
        // A flag the baseline command line has, such as --scene, gets its value overwritten; one
        // it lacks, such as --size or --stats, is appended with its value.
        builder.Replace(flag, value);
    }

    /// <summary>A run keeping its data in {root}/data, where <paramref name="file"/> (and <paramref name="other"/>) are found at the start.</summary>
    private static void DataFile(CaseBuilder builder, CaseFile file, CaseFile? other = null, bool child = false)
    {
        // Parent folders are created when the file is written, so a file at
        // data/analytics.jsonl/inside turns analytics.jsonl itself into a folder.
        builder.Put(file);
        if (other is not null)
        {
            builder.Put(other);
        }

        Argument(builder, "--data-dir", "{root}/data", child);
    }

    /// <summary>
    /// Calls that give only a file and child bind to this overload, since it needs no optional
    /// parameter filled in. The four arguments passed on select the longer one, so it does not call
    /// itself.
    /// </summary>
    private static void DataFile(CaseBuilder builder, CaseFile file, bool child) => DataFile(builder, file, null, child);

    private static void Special(CaseBuilder builder, string flag, CaseFile file, bool child = false)
    {
        // The flag's value is built from the file's own path, so the two cannot drift apart:
        // pipe.json becomes {root}/pipe.json.
        builder.Put(file);
        Argument(builder, flag, "{root}/" + file.RelativePath, child);
    }
}
