namespace Cannonade.Tests.Fuzz;

/// <summary>
/// The knobs of the content fuzz run. <see cref="Explicit"/> decides whether the fuzz tests run by
/// default; the rest bound a run so it fits comfortably in CI.
/// </summary>
internal static class FuzzSettings
{
    /// <summary>
    /// True: the fuzz tests run only when asked for (<c>dotnet test -- xUnit.Explicit=on</c>).
    /// Set it to false to run them with every other test.
    /// </summary>
    public const bool Explicit = false;

    /// <summary>The seed of a run unless CANNONADE_FUZZ_SEED gives another.</summary>
    public const int DefaultSeed = 20261223;

    /// <summary>
    /// Cases per family in a run (CANNONADE_FUZZ_ROUNDS overrides); a family with a fixed list of
    /// variants runs each of them once instead: a fixed number rather than a time budget, so the same seed covers the same cases on any
    /// machine and a failure reproduces. The in-process cases run four at a time, the child hosts four more.
    /// </summary>
    public const int Rounds = 20;

    /// <summary>Headless frames each case that loads must run.</summary>
    public const int Frames = 30;

    /// <summary>
    /// How long one in-process case may take before it counts as a hang. A case runs in well under a
    /// second; the margin is for a machine shared with other runs, where five seconds were once passed
    /// by a case that was only waiting for a core.
    /// </summary>
    public static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long one case run in a child host may take, start-up included.</summary>
    public static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(15);
}
