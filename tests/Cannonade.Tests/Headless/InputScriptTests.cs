/*
 * Checks how a pointer script of JSON lines is parsed and played back frame by frame. One test
 * parses a valid script and asks for frames 0 to 7 in order, looking at positions, presses and ad
 * actions. The other feeds bad text to the same parser and looks for a UsageException whose
 * message points at the fault.
 */
namespace Cannonade.Tests.Headless;

using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Headless;

public sealed class InputScriptTests
{
    /// <summary>
    /// The blank second line must be skipped, and two lines may share frame 6, so their press,
    /// release and ad action all land in that frame.
    /// </summary>
    [Fact]
    public void Positions_hold_until_the_next_line_and_a_frame_may_both_press_and_release()
    {
        var script = InputScript.Parse(
            [
                """{"frame": 2, "x": 100, "y": 200, "down": true}""",
                "",
                """{"frame": 4, "x": 300, "y": 400}""",
                """{"frame": 6, "down": true, "up": true}""",
                """{"frame": 6, "ad": "close"}""",
            ],
            "input.jsonl",
            new Vector2(640, 360));
        var actions = new List<string>();

        // The one actions list is handed to each call, so its content is copied per frame. Without
        // ToArray the samples would share one list and show only its last state. Frame 7 being
        // empty shows that "close" does not linger after frame 6.
        var samples = Enumerable.Range(0, 8).Select(frame => (Sample: script.Next(frame, actions), Actions: actions.ToArray())).ToArray();

        Assert.Equal(new Vector2(640, 360), samples[0].Sample.Position);
        Assert.True(samples[2].Sample.WentDown);
        Assert.Equal(new Vector2(100, 200), samples[3].Sample.Position);
        // A press belongs to its own frame: it is set at frame 2 and gone at frame 3, while the
        // position from frame 2 stays.
        Assert.False(samples[3].Sample.WentDown);
        Assert.Equal(new Vector2(300, 400), samples[5].Sample.Position);
        Assert.True(samples[6].Sample.WentDown && samples[6].Sample.WentUp);
        Assert.Equal(["close"], samples[6].Actions);
        Assert.Empty(samples[7].Actions);
    }

    /// <summary>
    /// Rows that leave out the "input.jsonl:1:" prefix still pass, because the message is only
    /// searched for. The value -1e39 does not fit a float, while 1e30 does but lies outside the
    /// pixel range.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\": 1, \"x\": 10}", "input.jsonl:1: expected both 'x' and 'y'")]
    [InlineData("{\"x\": 10, \"y\": 10}", "input.jsonl:1: missing 'frame'")]
    [InlineData("{\"frame\": -1}", "input.jsonl:1: 'frame' has a wrong value -1")]
    [InlineData("{\"frame\": 1, \"down\": \"yes\"}", "'down' has a wrong value \"yes\"; expected true (leave 'down' out when it did not happen)")]
    [InlineData("{\"frame\": 1, \"button\": 2}", "unknown key 'button'")]
    [InlineData("{\"frame\": 1, \"x\": 1e30, \"y\": 10}", "input.jsonl:1: 'x' has a wrong value 1e30; expected a number of pixels from -1000000 to 1000000")]
    [InlineData("{\"frame\": 1, \"x\": 10, \"y\": -1e39}", "'y' has a wrong value -1e39; expected a number of pixels from -1000000 to 1000000")]
    [InlineData("{\"frame\": 1, \"down\": false}", "'down' has a wrong value false; expected true (leave 'down' out when it did not happen)")]
    [InlineData("{\"frame\": 1, \"up\": false}", "'up' has a wrong value false; expected true (leave 'up' out when it did not happen)")]
    [InlineData("{\"frame\": 1, \"ad\": \"skip\"}", "expected \"close\" or \"watch\"")]
    [InlineData("{\"frame\": 1, \"ad\": \"clo\\ud800se\"}", "input.jsonl:1: a key or text holds an escape that is no text")]
    [InlineData("{\"fr\\udfffame\": 1}", "input.jsonl:1: a key or text holds an escape that is no text")]
    [InlineData("{\"frame\": 1,", "input.jsonl:1: malformed JSON")]
    [InlineData("{\"frame\": 5}\n{\"frame\": 3}", "input.jsonl:2: frame 3 comes after frame 5")]
    public void A_bad_script_names_the_file_and_line(string text, string message)
    {
        var error = Assert.Throws<UsageException>(() => InputScript.Parse(text.Split('\n'), "input.jsonl", Vector2.Zero));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
