namespace Cannonade.Headless;

/// <summary>One line of an input script: at <see cref="Frame"/>, move the pointer, press, release, or act on an ad.</summary>
internal sealed record InputLine(int Frame, float? X, float? Y, bool Down, bool Up, string? AdAction);
