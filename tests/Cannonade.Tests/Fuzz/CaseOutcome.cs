namespace Cannonade.Tests.Fuzz;

/// <summary>How a case ended.</summary>
internal enum OutcomeKind
{
    /// <summary>Loaded and ran every frame.</summary>
    Ran,

    /// <summary>Refused with one short line naming the file.</summary>
    Refused,

    /// <summary>An unhandled exception, a refusal that breaks the one-line rule, or a dead child host.</summary>
    Crashed,

    /// <summary>Still running after the timeout.</summary>
    Hung,
}

/// <summary>The outcome of one case and, unless it ran, what was seen (exception type and message, or the host's output).</summary>
internal sealed record CaseOutcome(OutcomeKind Kind, string Detail = "")
{
    public static CaseOutcome Ran { get; } = new(OutcomeKind.Ran);

    public bool IsFailure => Kind is OutcomeKind.Crashed or OutcomeKind.Hung;
}
