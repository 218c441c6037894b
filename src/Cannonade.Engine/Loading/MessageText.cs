namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Text;

/// <summary>
/// Keeps an error message one short line whatever the content echoed into it: control characters
/// are written as escapes (\n, \t, \u0000) and long values are cut to an excerpt with an ellipsis.
/// </summary>
public static class MessageText
{
    /// <summary>How many characters of an echoed value a message shows.</summary>
    public const int ExcerptLength = 60;

    /// <summary>
    /// <paramref name="value"/> as a message quotes it: control characters escaped, cut to
    /// <see cref="ExcerptLength"/> characters with "…" when longer.
    /// </summary>
    public static string Excerpt(string value) => OneLine(value, ExcerptLength);

    /// <summary>
    /// <paramref name="text"/> as one line of at most <paramref name="maximumLength"/> characters
    /// (plus the ellipsis when cut), with control and line-separator characters escaped.
    /// </summary>
    public static string OneLine(string text, int maximumLength)
    {
        if (text.Length <= maximumLength && !NeedsEscape(text))
        {
            return text;
        }

        var line = new StringBuilder(Math.Min(text.Length, maximumLength) + 8);
        foreach (var character in text)
        {
            var escaped = Escape(character);
            if (line.Length + escaped.Length > maximumLength)
            {
                // Never leave half of a surrogate pair before the ellipsis.
                if (line.Length > 0 && char.IsHighSurrogate(line[^1]))
                {
                    line.Length--;
                }

                return line.Append('…').ToString();
            }

            line.Append(escaped);
        }

        return line.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var character in text)
        {
            if (IsEscaped(character))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsEscaped(char character) => char.IsControl(character) || character is '\u2028' or '\u2029';

    private static string Escape(char character) => character switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ when IsEscaped(character) => "\\u" + ((int)character).ToString("x4", CultureInfo.InvariantCulture),
        _ => character.ToString(),
    };
}
