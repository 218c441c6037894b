/*
 * Pins how MessageText.Excerpt makes a value fit for a one-line message: control characters and
 * line separators become visible escapes, and long values are cut and end in an ellipsis. The last
 * test checks that SceneLoadException bounds its own parts too.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

public sealed class MessageTextTests
{
    [Theory]
    [InlineData("ball", "ball")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("nul\0here", "nul\\u0000here")]
    [InlineData("bell\u0007 del\u007f c1\u0085", "bell\\u0007 del\\u007f c1\\u0085")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    public void An_excerpt_escapes_what_would_break_the_line(string value, string expected) =>
        Assert.Equal(expected, MessageText.Excerpt(value));

    [Theory]
    [InlineData(60, 60)]
    [InlineData(61, 61)]
    [InlineData(10_000_000, 61)]
    public void An_excerpt_cuts_a_long_value_to_sixty_characters_and_an_ellipsis(int length, int shown)
    {
        var excerpt = MessageText.Excerpt(new string('x', length));

        Assert.Equal(shown, excerpt.Length);
        // A cut value of 61 characters is as long as the original, 60 kept plus the ellipsis, so
        // the length alone would not show the cut.
        Assert.Equal(length > MessageText.ExcerptLength, excerpt.EndsWith('…'));
    }

    [Fact]
    public void Escapes_count_towards_the_length_and_are_never_cut_in_half()
    {
        // 58 letters and the two characters of the first escape fill the 60 exactly. After 59
        // letters the escape would reach 61, so it is dropped whole.
        Assert.Equal(new string('x', 58) + "\\n…", MessageText.Excerpt(new string('x', 58) + "\n\n"));
        Assert.Equal(new string('x', 59) + "…", MessageText.Excerpt(new string('x', 59) + "\n\n"));
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_split_at_the_cut()
    {
        // The emoji takes two UTF-16 chars, so after 59 letters it would end at 61; keeping only
        // its first half would leave an invalid string.
        var excerpt = MessageText.Excerpt(new string('x', 59) + "😀😀");

        Assert.Equal(new string('x', 59) + "…", excerpt);
    }

    [Fact]
    public void A_load_error_caps_every_part_whatever_the_caller_passes_in()
    {
        var error = new SceneLoadException(new string('f', 1_000_000), "$.objects[0]." + new string('k', 1_000_000), "found \"" + new string('v', 1_000_000) + "\"\nsecond line");

        Assert.DoesNotContain(error.Message, char.IsControl);
        Assert.InRange(error.Message.Length, 1, SceneLoadException.MaximumFileLength + SceneLoadException.MaximumPathLength + SceneLoadException.MaximumProblemLength + 8);
        // File and JsonPath are read back from the exception, so these properties must hold the
        // same shortened text as the message.
        Assert.StartsWith(error.File + ": " + error.JsonPath + ": ", error.Message, StringComparison.Ordinal);
    }
}
