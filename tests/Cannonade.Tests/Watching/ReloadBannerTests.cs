namespace Cannonade.Tests.Watching;

using Cannonade.Studio.Watching;

/// <summary>How the reload banner breaks an error into lines, with every character 10 pixels wide.</summary>
public sealed class ReloadBannerTests
{
    [Theory]
    // Short: one line as it is.
    [InlineData("bad.json: $.units[0]: no such unit", 400f, "bad.json: $.units[0]: no such unit")]
    // Breaks at spaces, never past the width.
    [InlineData("one two three four", 110f, "one two|three four")]
    // A path wider than a line is broken between characters.
    [InlineData("/a/very/long/path/to.json: bad", 100f, "/a/very/lo|ng/path/to|.json: bad")]
    // Runs of spaces make no empty words.
    [InlineData("a    b", 400f, "a b")]
    public void An_error_wraps_to_the_width_and_a_long_word_breaks_where_it_must(string problem, float width, string expected)
    {
        var lines = new List<string>();

        ReloadBanner.LayOut(problem, width, Width, lines);

        Assert.Equal(expected, string.Join('|', lines));
        Assert.All(lines, line => Assert.True(Width(line) <= width, $"'{line}' is wider than {width}"));
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(37f)]
    public void An_error_past_the_last_line_ends_in_dots_that_still_fit(float width)
    {
        var problem = string.Join(' ', Enumerable.Range(0, 60).Select(i => $"word{i}"));
        var lines = new List<string>();

        ReloadBanner.LayOut(problem, width, Width, lines);

        Assert.Equal(ReloadBanner.MaximumLines, lines.Count);
        Assert.EndsWith("...", lines[^1], StringComparison.Ordinal);
        Assert.All(lines, line => Assert.True(Width(line) <= width, $"'{line}' is wider than {width}"));
    }

    private static float Width(string text) => text.Length * 10f;
}
