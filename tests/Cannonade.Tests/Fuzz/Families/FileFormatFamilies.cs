/*
 * Provides two fuzz families, one that disturbs the lines of the baseline input script and one
 * that swaps the ad settings for a whole other text. Both work on plain text instead of a JSON
 * tree, so they can produce malformed JSON, repeated keys and byte order marks. All pairs each
 * family name with its method, which stores the changed file and a note about it in the
 * CaseBuilder. Script cases draw from the builder's random source; ad-settings cases go through
 * AdFiles by index.
 */
namespace Cannonade.Tests.Fuzz.Families;

using System.Text;

/// <summary>Whole-line and whole-file mutations of the input script and the ad settings.</summary>
internal static class FileFormatFamilies
{
    /// <summary>
    /// Several entries sit on number limits: 2147483647 is the largest int and 2147483648 one past
    /// it, while 1e39 is beyond the float maximum of about 3.4e38.
    /// </summary>
    private static readonly string[] InputLines =
    [
        """{"frame": 5}""", """{"frame": -1}""", """{"frame": 1e30}""", """{"frame": "3"}""", """{"frame": 2147483647}""",
        """{"frame": 2147483648}""", """{"frame": 4, "x": 10}""", """{"frame": 4, "x": 1e39, "y": -1e39}""", """{"frame": 4, "x": NaN, "y": 1}""",
        """{"frame": 4, "x": 3.4e38, "y": 3.4e38, "down": true}""", """{"frame": 4, "x": -1e30, "y": 1e-45, "down": true, "up": true}""",
        """{"frame": 4, "wheel": 1}""", "{}", "[]", "null", "1", "\"frame\"", """{"frame": 4, "frame": 5}""", """{"frame": 4, "ad": "open"}""",
        """{"frame": 0, "ad": "watch"}""", """{"frame": 4, "down": "yes"}""", "\uFEFF{\"frame\": 4}", """{"frame": 4} {"frame": 5}""", """{"frame": 4,}""",
        "{\"frame\": 4, \"x\": 1, \"y\": 2, \"down\": true}\r", "\0", """{"frame": 1.5}""", """{"frame": 4, "ad": null}""",
    ];

    /// <summary>
    /// The case index selects the entry, so reordering this list changes what a reported
    /// ad-settings index reproduces.
    /// </summary>
    private static readonly string[] AdFiles =
    [
        "", "[]", "null", "{}", "\uFEFF{}", "{\"banner\": {\"loadLatencySeconds\": 1e39}}", "{\"banner\": {\"loadLatencySeconds\": 1e-45}}",
        "{\"rewarded\": {\"loadLatencySeconds\": -0}}", "{\"rewarded\": {\"loadLatencySeconds\": NaN}}", "{\"rewarded\": {\"fill\": \"true\"}}",
        "{\"video\": {}}", "{\"banner\": {}} // comment", "{\"banner\": {},}", "{\"banner\": {\"fill\": false}, \"interstitial\": {\"fill\": false}, \"rewarded\": {\"fill\": false}}",
        "{\"interstitial\": {\"showFailure\": true}, \"rewarded\": {\"showFailure\": true, \"loadLatencySeconds\": 0}}",
        "{\"banner\": {\"loadLatencySeconds\": 0}, \"interstitial\": {\"loadLatencySeconds\": 0}, \"rewarded\": {\"loadLatencySeconds\": 0}}",
        "{\"banner\": {\"loadLatencySeconds\": 3.4e38}}", "{\"banner\": null}", "{\"banner\": {\"fill\": true, \"fill\": false}}", "{\"Banner\": {}}",
        "{\"banner\": {\"loadLatencySeconds\": 12345678901234567890123}}", "{\"banner\": {\"loadLatencySeconds\": \"0.5\"}}",
    ];

    public static IEnumerable<MutationFamily> All =>
    [
        new("input-scripts", (b, _) => InputScript(b)),
        new("ad-settings", (b, i) => AdSettings(b, i), AdFiles.Length),
    ];

    private static void InputScript(CaseBuilder builder)
    {
        var lines = builder.Text(Baseline.Input).Split('\n').Where(l => l.Length > 0).ToList();
        switch (builder.Random.Next(5))
        {
            case 0:
                var line = builder.Pick(InputLines);
                // The upper bound is exclusive, so Count + 1 also allows a place after the last
                // line: six lines give positions 0 to 6.
                lines.Insert(builder.Random.Next(lines.Count + 1), line);
                builder.Note($"line {line}");
                break;
            case 1:
                lines.Reverse();
                builder.Note("lines in reverse");
                break;
            case 2:
                var many = builder.Pick([10_000, 100_000]);
                // Frames advance once per 1000 lines, so 10,000 lines cover frames 20 to 29 and
                // 100,000 cover 20 to 119, with the button state flipping on every line.
                lines.AddRange(Enumerable.Range(0, many).Select(i => $"{{\"frame\": {20 + (i / 1000)}, \"x\": {i % 1280}, \"y\": {i % 720}, \"down\": {(i % 2 == 0 ? "true" : "false")}}}"));
                builder.Note($"{many} more lines");
                break;
            case 3:
                builder.Set(Baseline.Input, string.Join("\r\n", lines));
                builder.Note("CRLF line ends");
                // Returns early because the shared write below would join the lines with plain
                // line feeds again.
                return;
            default:
                var text = new StringBuilder("{\"frame\": 4, \"x\": 1, \"y\": 1");
                // The 1,048,576 spaces stand between the last value and the closing brace, where
                // JSON allows white space, so only the length of the line is unusual.
                text.Append(' ', 1 << 20).Append('}');
                lines.Insert(0, text.ToString());
                builder.Note("a line of 1 MB");
                break;
        }

        builder.Set(Baseline.Input, string.Join('\n', lines));
    }

    private static void AdSettings(CaseBuilder builder, int index)
    {
        // The remainder keeps larger indexes in range by starting the list again.
        var text = AdFiles[index % AdFiles.Length];
        builder.Note($"ads.json = {text.ReplaceLineEndings(" ")}");
        builder.Set(Baseline.AdSettings, text);
    }
}
