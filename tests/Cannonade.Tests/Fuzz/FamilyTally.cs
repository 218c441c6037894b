namespace Cannonade.Tests.Fuzz;

/// <summary>Counts of one family's outcomes and the first few distinct failures, for the report.</summary>
internal sealed class FamilyTally(string family)
{
    private const int ExamplesKept = 3;

    private readonly List<(FuzzCase Case, CaseOutcome Outcome)> failures = [];
    private readonly HashSet<string> signatures = new(StringComparer.Ordinal);

    public string Family { get; } = family;

    public int Cases { get; private set; }

    public int Ran { get; private set; }

    public int Refused { get; private set; }

    public int Crashed { get; private set; }

    public int Hung { get; private set; }

    /// <summary>Wall-clock time of the family's cases, folder set-up included.</summary>
    public TimeSpan Time { get; private set; }

    public IReadOnlyList<(FuzzCase Case, CaseOutcome Outcome)> Failures => failures;

    public void Add(FuzzCase fuzzCase, CaseOutcome outcome, TimeSpan time)
    {
        Cases++;
        Time += time;
        switch (outcome.Kind)
        {
            case OutcomeKind.Ran:
                Ran++;
                break;
            case OutcomeKind.Refused:
                Refused++;
                break;
            case OutcomeKind.Crashed:
                Crashed++;
                break;
            default:
                Hung++;
                break;
        }

        // Failures that differ only in paths or numbers count as one example.
        var signature = new string([.. outcome.Detail.Take(48).Where(char.IsLetter)]);
        if (outcome.IsFailure && failures.Count < ExamplesKept && signatures.Add(signature))
        {
            failures.Add((fuzzCase, outcome));
        }
    }
}
