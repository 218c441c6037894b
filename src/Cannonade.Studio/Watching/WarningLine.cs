namespace Cannonade.Studio.Watching;

/// <summary>One line of the warnings console: a logged warning, or an error when <paramref name="IsError"/>.</summary>
internal sealed record WarningLine(bool IsError, string Message);
