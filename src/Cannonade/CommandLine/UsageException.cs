namespace Cannonade.CommandLine;

using Cannonade.Engine.Loading;

/// <summary>
/// A mistake in the command line or in a file it names. The message is one short line for the user
/// whatever the arguments held: control characters come out escaped and the text is cut to a bound.
/// </summary>
internal sealed class UsageException(string message) : Exception(MessageText.OneLine(message, MaximumLength))
{
    /// <summary>The longest message shown; echoed values are excerpts well within it.</summary>
    public const int MaximumLength = 300;
}
