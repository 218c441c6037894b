namespace Cannonade.CommandLine;

/// <summary>A mistake in the command line or in a file it names; the message is one line for the user.</summary>
internal sealed class UsageException(string message) : Exception(message);
