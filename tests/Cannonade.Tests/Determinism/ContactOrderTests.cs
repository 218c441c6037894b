namespace Cannonade.Tests.Determinism;

using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tests.Levels;
using Cannonade.Tracing;

/// <summary>
/// Bodies that first touch something in the same step are reported in the order their objects
/// joined the scene, never in the order of the physics library's pair hash set, which is seeded per
/// process. So the same scene and input give the same trace, run after run, even when the landings
/// of several bodies fall in one frame and their flows, sparks and shakes interleave.
/// </summary>
public sealed class ContactOrderTests : IDisposable
{
    private const int Runs = 200;
    private static readonly Vector2 ScreenSize = new(1280, 720);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-contact-order-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_boxes_landing_in_one_frame_give_one_trace_in_every_run()
    {
        var scene = WriteBoxes(["left", "right"], spacing: 6f);
        var first = RunScene(scene, frames: 60);
        var landing = HitsByFrame(first);

        // Both land in one frame, left (which joined first) before right: the case that used to swap.
        Assert.Equal(["hit:left", "hit:right"], Assert.Single(landing).Value);
        AssertAllRunsEqual(first, stream => RunScene(stream, scene, frames: 60));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eight_boxes_landing_in_one_frame_are_reported_in_scene_order(bool reversed)
    {
        string[] names = ["a", "b", "c", "d", "e", "f", "g", "h"];
        var order = reversed ? [.. names.Reverse()] : names;
        var trace = RunScene(WriteBoxes(order, spacing: 2f), frames: 60);

        var landing = Assert.Single(HitsByFrame(trace));
        Assert.Equal(order.Select(name => "hit:" + name), landing.Value);
    }

    [Fact]
    public void A_level_with_toppling_stacks_an_ad_and_a_revive_gives_one_trace_in_every_run()
    {
        // Three shots that miss, each as soon as the next cannon is ready, the revive offer taken and
        // its rewarded ad watched, then the kept winning shot, which brings the tower down in a heap
        // of blocks landing together.
        string[] script =
        [
            .. LevelRun.Miss(10), .. LevelRun.Miss(260), .. LevelRun.Miss(510),
            .. LevelRun.Click(780, 560, 400), LevelRun.Ad(790, "watch"), LevelRun.Ad(792, "close"),
            .. ShiftedBy(866, File.ReadAllLines(Path.Combine(SolutionFiles.Folder, "level01-3star.jsonl"))),
        ];
        var level = Path.Combine(LevelRun.LevelsFolder, "level01.json");
        var first = RunScene(level, frames: 1000, script);

        var text = Encoding.UTF8.GetString(first);
        Assert.Contains("\"name\":\"revive_used\"", text, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"level_complete\"", text, StringComparison.Ordinal);
        AssertAllRunsEqual(first, stream => RunScene(stream, level, frames: 1000, script));
    }

    private static IEnumerable<string> ShiftedBy(int frames, IEnumerable<string> lines) =>
        lines.Where(line => line.Length > 0).Select(line =>
        {
            var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!;
            fields["frame"] = JsonSerializer.SerializeToElement(fields["frame"].GetInt32() + frames);
            return JsonSerializer.Serialize(fields);
        });

    // The first run's trace is kept whole; the others are only hashed as they are written, and the
    // first that differs is run again whole to show where.
    private static void AssertAllRunsEqual(byte[] first, Func<Stream, byte[]?> run)
    {
        var firstHash = SHA256.HashData(first);
        // In parallel, on half the machine so the other test assemblies running beside keep theirs:
        // any state shared between sessions would show too.
        var differing = 0;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(1, Runs, parallel, _ =>
        {
            using var hash = new HashingStream();
            run(hash);
            if (!hash.Hash().AsSpan().SequenceEqual(firstHash))
            {
                Interlocked.Increment(ref differing);
            }
        });

        if (differing > 0)
        {
            var a = Encoding.UTF8.GetString(first).Split('\n');
            var b = Encoding.UTF8.GetString(run(new MemoryStream())!).Split('\n');
            var line = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Length, b.Length));
            Assert.Fail($"{differing} of {Runs - 1} runs gave another trace than the first; first difference at line {line}:\nfirst: {a.ElementAtOrDefault(line)}\nother: {b.ElementAtOrDefault(line)}");
        }
    }

    private static byte[] RunScene(string scene, int frames, string[]? script = null) => RunScene(new MemoryStream(), scene, frames, script)!;

    // The trace as bytes when it went to a memory stream, which still hands out what it holds when closed.
    private static byte[]? RunScene(Stream stream, string scene, int frames, string[]? script = null)
    {
        using var session = GameSession.Start(scene, ScreenSize, logToConsole: false);
        using (var trace = new TraceWriter(stream))
        {
            new HeadlessRunner(session, InputScript.Parse(script ?? [], "script", ScreenSize / 2), trace).Run(frames);
        }

        return (stream as MemoryStream)?.ToArray();
    }

    // The frames that raised hit events, each with its hits in the order they were raised.
    private static Dictionary<int, List<string>> HitsByFrame(byte[] trace)
    {
        var hits = new Dictionary<int, List<string>>();
        foreach (var line in Encoding.UTF8.GetString(trace).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var root = JsonDocument.Parse(line).RootElement;
            foreach (var traceEvent in root.GetProperty("events").EnumerateArray())
            {
                if (traceEvent.GetProperty("type").GetString() == "customEvent" && traceEvent.GetProperty("name").GetString() is { } name && name.StartsWith("hit:", StringComparison.Ordinal))
                {
                    var frame = root.GetProperty("frame").GetInt32();
                    hits.TryAdd(frame, []);
                    hits[frame].Add(name);
                }
            }
        }

        return hits;
    }

    // A ground and one box per name, side by side in the given order, all dropped from the same
    // height. Each box's graph raises hit:name on the rules object when the box first touches anything.
    private string WriteBoxes(IReadOnlyList<string> names, float spacing)
    {
        var objects = new StringBuilder("""{"id": "ground", "position": [0, -1, 0], "components": [{"type": "BoxCollider", "fields": {"size": [60, 2, 4]}}]}""");
        objects.Append(""", {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {"format": 1, "units": [""");
        objects.AppendJoin(", ", names.Select(name => $$"""{"id": "on_{{name}}", "type": "CustomEvent", "name": "hit:{{name}}"}"""));
        objects.Append("]}}}]}");
        for (var i = 0; i < names.Count; i++)
        {
            var x = (i - ((names.Count - 1) / 2f)) * spacing;
            objects.Append(CultureInfo.InvariantCulture, $$$$"""
                , {"id": "{{{{names[i]}}}}", "position": [{{{{x}}}}, 3, 0], "components": [
                  {"type": "RigidBody"}, {"type": "BoxCollider"},
                  {"type": "Graph", "fields": {"graph": {"format": 1,
                    "units": [
                      {"id": "touch", "type": "OnContactEnter"},
                      {"id": "raise", "type": "RaiseCustomEventById", "objectId": "rules", "defaults": {"name": "hit:{{{{names[i]}}}}"}}
                    ],
                    "connections": [{"from": {"unit": "touch", "port": "trigger"}, "to": {"unit": "raise", "port": "in"}}]}}}]}
                """);
        }

        var path = Path.Combine(folder, $"boxes-{names.Count}-{names[0]}.json");
        File.WriteAllText(path, $$"""{"format": 1, "objects": [{{objects}}]}""");
        return path;
    }

    /// <summary>A write-only stream that keeps nothing but the SHA-256 of what went through it.</summary>
    private sealed class HashingStream : Stream
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public byte[] Hash() => hash.GetHashAndReset();

        public override void Write(byte[] buffer, int offset, int count) => hash.AppendData(buffer, offset, count);

        public override void Write(ReadOnlySpan<byte> buffer) => hash.AppendData(buffer);

        public override void WriteByte(byte value) => hash.AppendData([value]);

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
