namespace Cannonade.Tests.Fuzz;

/// <summary>
/// One generated input: the files it changes in a copy of the content folder and the host's
/// command line. <c>{root}</c> in an argument stands for the copy's folder.
/// </summary>
internal sealed record FuzzCase(
    string Family,
    int Index,
    int Seed,
    string Description,
    IReadOnlyList<CaseFile> Files,
    IReadOnlyList<string> Arguments,
    bool NeedsChildProcess)
{
    /// <summary>How a report names the case so it can be run again alone.</summary>
    public string Name => $"{Family}#{Index}";

    /// <summary>False when the command line cannot reach a child process (a NUL, or longer than the system takes).</summary>
    public bool CanRunInChild => Arguments.Sum(a => a.Length) < 100_000 && !Arguments.Any(a => a.Contains('\0', StringComparison.Ordinal));

    public IReadOnlyList<string> ArgumentsIn(string root) => [.. Arguments.Select(a => a.Replace("{root}", root, StringComparison.Ordinal))];
}
