namespace Cannonade.Tests.Fuzz;

using System.Buffers;

/// <summary>
/// What a refusal must look like: one line (no line breaks of any kind), at most
/// <see cref="MaximumLength"/> characters besides the case folder's own path (a temporary folder's
/// name is no part of the message's length), and starting with the file it is about (a path in the
/// case folder or one given on the command line) or with the command-line flag at fault.
/// </summary>
internal static class RefusalRule
{
    public const int MaximumLength = 300;

    private static readonly SearchValues<char> LineBreaks = SearchValues.Create("\n\r\u0085\u2028\u2029\v\f");

    /// <summary>Null when <paramref name="message"/> keeps the rule, else what it breaks.</summary>
    public static string? Check(string message, string root, IReadOnlyList<string> arguments)
    {
        if (message.AsSpan().IndexOfAny(LineBreaks) >= 0)
        {
            return "the message has more than one line";
        }

        var length = message.Replace(root, "", StringComparison.Ordinal).Length;
        if (length > MaximumLength)
        {
            return $"the message has {length} characters besides the folder, more than {MaximumLength}";
        }

        var named = message.StartsWith(root, StringComparison.Ordinal)
            || message.StartsWith("--", StringComparison.Ordinal)
            || message.StartsWith("unknown argument", StringComparison.Ordinal)
            || message.StartsWith("Ad flag --", StringComparison.Ordinal)
            || arguments.Any(a => a.Length > 0 && !a.StartsWith("--", StringComparison.Ordinal) && message.StartsWith(a, StringComparison.Ordinal));
        return named ? null : "the message does not start with the file name";
    }
}
