/*
 * Checks headless play of the shipped level, and how the host reports a user's mistakes. The trace
 * tests call RunToTrace, which plays a scripted run inside the test process and returns one JSON
 * line per frame, so a line's index is its frame number. The error tests start the real host
 * through HostProcess, because they need its exit code and console output. NonClosingStream links
 * the trace writer to the memory stream that RunToTrace reads.
 */
namespace Cannonade.Tests.Headless;

using Cannonade.Tests.Hosting;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tests.Window;
using Cannonade.Tracing;

public sealed class HeadlessRunTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    /// <summary>
    /// A press at frame 3, a drag at 6 and a release at 10 make one shot. The press and release at
    /// 12 and 13 come while that ball is flying, and the tests expect them to make no second ball
    /// and not to move the aim.
    /// </summary>
    private static readonly string[] AimAndFire =
    [
        """{"frame": 3, "x": 300, "y": 250, "down": true}""",
        """{"frame": 6, "x": 420, "y": 180}""",
        """{"frame": 10, "x": 450, "y": 170, "up": true}""",
        """{"frame": 12, "x": 50, "y": 50, "down": true}""",
        """{"frame": 13, "up": true}""",
    ];

    private static string RunToTrace(int frames, string[] script)
    {
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(Level, size, logToConsole: false);
        using var stream = new MemoryStream();
        // This inner block must end before the stream is read: disposing the writer hands over
        // whatever it still holds.
        using (var trace = new TraceWriter(new NonClosingStream(stream)))
        {
            new HeadlessRunner(session, InputScript.Parse(script, "script", size / 2), trace).Run(frames);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void The_same_scene_and_input_give_the_same_trace_twice()
    {
        var first = RunToTrace(240, AimAndFire);
        var second = RunToTrace(240, AimAndFire);

        // The line count comes first, so that two empty or cut-short traces cannot pass as equal.
        Assert.Equal(240, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_trace_shows_thirty_points_the_aim_and_one_ball_that_flies()
    {
        var lines = RunToTrace(60, AimAndFire).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Single throws when the id is missing or occurs twice in the frame, so each lookup also
        // checks that ids are unique.
        JsonElement Object(int frame, string id) => lines[frame].GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("id").GetString() == id);
        IEnumerable<JsonElement> Copies(int frame, string template) => lines[frame].GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("template").GetString() == template);

        Assert.Equal(0, lines[0].GetProperty("frame").GetInt32());
        // The preview points exist from the first frame but stay hidden. Their renderers are off
        // in frame 2 and on in frame 3, the frame of the press.
        Assert.Equal(30, Copies(0, "trajectoryPoint").Count());
        Assert.All(Copies(2, "trajectoryPoint"), p => Assert.False(p.GetProperty("renderer").GetBoolean()));
        Assert.All(Copies(3, "trajectoryPoint"), p => Assert.True(p.GetProperty("renderer").GetBoolean()));
        Assert.Empty(Copies(2, "ball"));

        // The press creates the ball inactive, at its starting place. It turns active by frame 10,
        // where the script releases.
        var ball = Assert.Single(Copies(3, "ball"));
        Assert.Equal("ball#1", ball.GetProperty("id").GetString());
        Assert.False(ball.GetProperty("active").GetBoolean());
        Assert.Equal([-8f, 1f, 1f], ball.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.NotEqual(0f, Object(3, "cannon").GetProperty("rotation")[2].GetSingle());

        // The cannon's angle at the release must still hold at frame 59, although the script
        // presses at (50, 50) in frame 12. A second press that aimed again would change it.
        var aimAtRelease = Object(10, "cannon").GetProperty("rotation")[2].GetSingle();
        Assert.True(Assert.Single(Copies(10, "ball")).GetProperty("active").GetBoolean());
        Assert.Equal(aimAtRelease, Object(59, "cannon").GetProperty("rotation")[2].GetSingle());
        Assert.Single(Copies(59, "ball"));
        // The ball starts at x = -8, so passing -7 by frame 30 means it moved more than one unit
        // in the 20 frames after the release.
        Assert.True(Assert.Single(Copies(30, "ball")).GetProperty("position")[0].GetSingle() > -7f, "the ball has flown to the right");
        // The sequences are compared in order, so adding, renaming or reordering a key of a traced
        // object breaks this check.
        Assert.Equal(["id", "template", "active", "position", "rotation", "renderer"], Object(0, "ground").EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Works out the press frame's aim and preview independently from the pointer position, then
    /// compares them with the trace without any tolerance. A change in the order of the float
    /// arithmetic or in how the trace writes numbers can therefore fail it.
    /// </summary>
    [Fact]
    public void The_trace_holds_the_exact_preview_and_aim_of_the_press_frame()
    {
        // Four frames are numbered 0 to 3, so the last line is the frame of the press.
        var lines = RunToTrace(4, AimAndFire).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var objects = lines[3].GetProperty("objects").EnumerateArray().ToArray();
        static Vector3 Read(JsonElement o, string name) =>
            new(o.GetProperty(name)[0].GetSingle(), o.GetProperty(name)[1].GetSingle(), o.GetProperty(name)[2].GetSingle());

        // The level's camera: (0, 4) at the centre, 6 units half-height, on the 1280x720 screen.
        var camera = new Cannonade.Engine.Cameras.OrthographicCamera { Position = new Vector3(0, 4, -10), OrthographicSize = 6, ScreenSize = new Vector2(1280, 720) };
        // Twelve units over 720 pixels make 1/60 unit per pixel, so x = 300 lies (300 - 640) / 60,
        // about -5.67 units, from the centre.
        var pointer = camera.ScreenToWorld(new Vector3(300, 250, 0));
        var cannon = Read(objects.Single(o => o.GetProperty("id").GetString() == "cannon"), "position");
        var ball = Read(objects.Single(o => o.GetProperty("template").GetString() == "ball"), "position");
        // The ball takes the cannon's x and y but lies at z = 1. The force below is the plain
        // offset from the ball to the pointer.
        Assert.Equal(new Vector3(cannon.X, cannon.Y, 1), ball);
        var force = new Vector2(pointer.X - ball.X, pointer.Y - ball.Y);

        var aim = Read(objects.Single(o => o.GetProperty("id").GetString() == "cannon"), "rotation");
        Assert.Equal(new Vector3(0, 0, Cannonade.Game.Tests.Cannon.ExpectedPreview.CannonDegrees(force)), aim);
        var expected = Cannonade.Game.Tests.Cannon.ExpectedPreview.Points(cannon, force, 9.81f, 9.81f);
        var points = objects.Where(o => o.GetProperty("template").GetString() == "trajectoryPoint").ToArray();
        // Both sequences must agree in length and order, so the points have to appear in the trace
        // in the order in which ExpectedPreview lists them.
        Assert.Equal(expected.Select(e => e.Position), points.Select(p => Read(p, "position")));
        Assert.Equal(expected.Select(e => new Vector3(0, 0, e.Degrees)), points.Select(p => Read(p, "rotation")));
    }

    /// <summary>
    /// A scene that cannot be read exits with 3; a bad option or input script exits with 2.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 2 --scene missing.json", 3, "missing.json: $: expected a readable scene file")]
    [InlineData("--headless --frames 2 --input missing.jsonl", 2, "missing.jsonl: cannot read the input script")]
    [InlineData("--frames x", 2, "--frames expects a whole number")]
    [InlineData("--headless --frames 2 --ad-fill-rewarded maybe", 2, "--ad-fill-rewarded: expected true or false, found \"maybe\"")]
    public void User_errors_exit_non_zero_with_one_line_and_no_stack_trace(string arguments, int exitCode, string message)
    {
        // Splitting at spaces means that no argument in the rows may contain one. The output joins
        // standard output and standard error, so the single-line check below covers both streams
        // together.
        var (code, output) = HostProcess.Run(arguments.Split(' '), TimeSpan.FromSeconds(60));

        Assert.Equal(exitCode, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_scene_file_names_the_file_and_the_json_path()
    {
        var folder = Directory.CreateTempSubdirectory("cannonade-broken");
        try
        {
            var scene = Path.Combine(folder.FullName, "broken.json");
            var rules = Directory.CreateDirectory(Path.Combine(folder.FullName, "rules"));
            var scenes = Path.GetDirectoryName(Level)!;
            // GetFiles does not go into subfolders, so the rules folder is copied by itself. With
            // all the neighbouring files in place, the altered reference is the one thing wrong
            // with the scene.
            foreach (var graph in Directory.GetFiles(Path.Combine(scenes, "rules")))
            {
                File.Copy(graph, Path.Combine(rules.FullName, Path.GetFileName(graph)));
            }

            foreach (var other in Directory.GetFiles(scenes))
            {
                File.Copy(other, Path.Combine(folder.FullName, Path.GetFileName(other)));
            }

            // Replace returns the text unchanged when it finds no match, so this relies on
            // level.json spelling the pair exactly this way, spacing included.
            File.WriteAllText(scene, File.ReadAllText(Level).Replace("\"BallPrefb\": \"ball\"", "\"BallPrefb\": \"bal\"", StringComparison.Ordinal));
            // The arguments go as a list here, so a temporary path with spaces stays one argument.
            var (code, output) = HostProcess.Run(["--headless", "--frames", "1", "--scene", scene], TimeSpan.FromSeconds(60));

            Assert.Equal(3, code);
            // The indexes come from the level file itself: moving the object or its component
            // within level.json changes the expected path.
            Assert.Contains($"{scene}: $.objects[3].components[1].fields.BallPrefb: expected the id of an object or template in this file, found 'bal'", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Lets the test read the stream after the trace writer has closed it.</summary>
    private sealed class NonClosingStream(Stream inner) : Stream
    {
        /// <summary>
        /// Dispose is not overridden, and the base Stream knows nothing of the inner stream, so
        /// closing this wrapper leaves the inner one open. Only writing is supported; reading,
        /// seeking and resizing throw.
        /// </summary>
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Bytes go straight through with no buffer here, so nothing can be left behind when the
        /// wrapper is closed.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
