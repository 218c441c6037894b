/*
 * Checks two hard cases of writing a trace: numbers JSON has no form for, and a stream that
 * refuses the bytes. Both tests start a real session from the level scene in the output's content
 * folder and write its frame 0. The first writes into memory and parses the line back; the second
 * writes into FullStream and compares the text of the exception.
 */
namespace Cannonade.Tests.Tracing;

using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.CommandLine;
using Cannonade.Session;
using Cannonade.Tracing;

public sealed class TraceWriterTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    [Fact]
    public void A_value_json_cannot_hold_is_written_as_null_and_the_line_still_parses()
    {
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        // The three values are the non-finite floats, one on each axis, so the check on the whole
        // array below meets each of them.
        session.Scene.Find("cannon")!.Position = new Vector3(float.PositiveInfinity, float.NaN, float.NegativeInfinity);
        // Events raised while the session started would come first in the line; clearing them
        // makes events[0] the one added here.
        session.Events.Clear();
        session.Events.Add(new CustomEventTrace("ads", "odd", [double.NaN, float.PositiveInfinity, 1.5f]));
        var stream = new MemoryStream();
        // The writer is disposed before the bytes are read, so that whatever it still held has
        // reached the stream.
        using (var trace = new TraceWriter(stream))
        {
            trace.WriteFrame(0, session.Scene, session.Events);
        }

        // ToArray still works once the writer has closed the stream.
        var line = JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray())).RootElement;
        var cannon = line.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("id").GetString() == "cannon");
        Assert.All(cannon.GetProperty("position").EnumerateArray(), value => Assert.Equal(JsonValueKind.Null, value.ValueKind));
        var args = line.GetProperty("events")[0].GetProperty("args");
        Assert.Equal([JsonValueKind.Null, JsonValueKind.Null, JsonValueKind.Number], args.EnumerateArray().Select(a => a.ValueKind));
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_one_line_naming_it_and_closing_it_does_not_throw_again()
    {
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        // The second argument is the name that the error message must begin with.
        var trace = new TraceWriter(new FullStream(), "trace.jsonl");

        var error = Assert.Throws<UsageException>(() => trace.WriteFrame(0, session.Scene, session.Events));
        // A second exception from closing would escape here and fail the test before the message
        // is compared.
        trace.Dispose();

        Assert.Equal("trace.jsonl: cannot write the trace at frame 0 (No space left on device)", error.Message);
    }

    /// <summary>A stream that refuses every byte, as /dev/full does.</summary>
    private sealed class FullStream : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Flush fails like Write, so the error comes out whichever of them the writer reaches
        /// first.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
