namespace Cannonade.Tests.Fuzz;

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

/// <summary>
/// One bounded run: takes turns between the families, making case after case from the seed,
/// for a fixed number of rounds. Cases that may block or exhaust memory in a read
/// run in child hosts, a few at a time, alongside the in-process ones.
/// </summary>
/// <remarks>
/// Environment variables, for exploring and reproducing:
/// CANNONADE_FUZZ_SEED (the seed), CANNONADE_FUZZ_ROUNDS (cases per family), CANNONADE_FUZZ_CASE
/// ("family#index": run that case alone), CANNONADE_FUZZ_FAMILIES (names, comma-separated: run only
/// those), CANNONADE_FUZZ_CHILD=1 (every case in a child host, so a stack overflow is reported
/// instead of ending the test process), CANNONADE_FUZZ_SAVE (a folder that receives the files and
/// command line of every failing case).
/// </remarks>
internal sealed class FuzzRun
{
    private const int ChildWorkers = 4;

    /// <summary>In-process cases at once, beside the child workers: half of an 8-core CI machine.</summary>
    private const int InProcessWorkers = 4;

    /// <summary>Child hosts at once when every case runs in one (exploring).</summary>
    private const int ExploringWorkers = 12;

    private readonly Baseline baseline = Baseline.Load();
    private readonly Dictionary<string, FamilyTally> tallies = [];
    private readonly Lock tallyLock = new();
    private readonly string? saveFolder = Environment.GetEnvironmentVariable("CANNONADE_FUZZ_SAVE");
    private readonly bool everythingInChild = Environment.GetEnvironmentVariable("CANNONADE_FUZZ_CHILD") == "1";
    private volatile bool hung;

    public int Seed { get; } = int.TryParse(Environment.GetEnvironmentVariable("CANNONADE_FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed) ? seed : FuzzSettings.DefaultSeed;

    public int Rounds { get; } = int.TryParse(Environment.GetEnvironmentVariable("CANNONADE_FUZZ_ROUNDS"), CultureInfo.InvariantCulture, out var rounds) ? rounds : FuzzSettings.Rounds;

    public TimeSpan Elapsed { get; private set; }

    public IEnumerable<FamilyTally> Tallies => FamilyCatalogue.All.Select(f => f.Name).Where(tallies.ContainsKey).Select(n => tallies[n]);

    public bool Failed => tallies.Values.Any(t => t.Crashed + t.Hung > 0);

    /// <summary>Runs the cases; call once.</summary>
    public void Execute()
    {
        var clock = Stopwatch.StartNew();
        var workerCount = everythingInChild ? ExploringWorkers : ChildWorkers;
        // Exploring, the queue holds back the generator; otherwise the few child cases must not stall the in-process ones.
        using var childQueue = everythingInChild ? new BlockingCollection<FuzzCase>(boundedCapacity: workerCount * 2) : [];
        // The in-process cases are independent sessions, each in its own folder: they run side by side,
        // with the generator held a little ahead so the large cases are not all made at once.
        using var inProcessQueue = new BlockingCollection<FuzzCase>(boundedCapacity: InProcessWorkers * 2);
        var workers = Enumerable.Range(0, workerCount)
            .Select(_ => Task.Factory.StartNew(() => ConsumeChildCases(childQueue), TaskCreationOptions.LongRunning))
            .Concat(Enumerable.Range(0, InProcessWorkers).Select(_ => Task.Factory.StartNew(() => ConsumeInProcessCases(inProcessQueue), TaskCreationOptions.LongRunning)))
            .ToArray();
        try
        {
            // The untouched content must run: otherwise every refusal below means nothing.
            var warmUp = RunInProcess(new FuzzCase("baseline", 0, Seed, "shipped content", [], Baseline.Arguments, false));
            Assert.True(warmUp.Kind == OutcomeKind.Ran, $"the shipped content does not run: {warmUp.Detail}");
            foreach (var fuzzCase in Cases())
            {
                // A hung case leaves its thread running (a thread cannot be stopped): end the run at once.
                if (hung)
                {
                    break;
                }

                var queue = (fuzzCase.NeedsChildProcess || everythingInChild) && fuzzCase.CanRunInChild ? childQueue : inProcessQueue;
                queue.Add(fuzzCase);
            }
        }
        finally
        {
            childQueue.CompleteAdding();
            inProcessQueue.CompleteAdding();
            Task.WaitAll(workers);
            Elapsed = clock.Elapsed;
        }
    }

    /// <summary>The counts per family and an example of every kind of failure seen, as lines for the test output.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"content fuzz: seed {Seed}, {Tallies.Sum(t => t.Cases)} cases in {Elapsed.TotalSeconds:F1} s ({Rounds} rounds)");
        text.AppendLine("family                 cases    ran refused crashed   hung   time");
        foreach (var tally in Tallies)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{tally.Family,-20} {tally.Cases,7} {tally.Ran,6} {tally.Refused,7} {tally.Crashed,7} {tally.Hung,6} {tally.Time.TotalSeconds,5:F1}s");
        }

        foreach (var tally in Tallies.Where(t => t.Failures.Count > 0))
        {
            foreach (var (fuzzCase, outcome) in tally.Failures)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"{outcome.Kind} {fuzzCase.Name} (CANNONADE_FUZZ_SEED={Seed} CANNONADE_FUZZ_CASE={fuzzCase.Name}): {InProcessHost.Excerpt(fuzzCase.Description)}");
                text.AppendLine(CultureInfo.InvariantCulture, $"    {outcome.Detail}");
            }
        }

        return text.ToString();
    }

    private IEnumerable<FuzzCase> Cases()
    {
        var families = FamilyCatalogue.All;
        if (Environment.GetEnvironmentVariable("CANNONADE_FUZZ_FAMILIES") is { Length: > 0 } names)
        {
            families = [.. families.Where(f => names.Split(',').Contains(f.Name))];
        }
        if (Environment.GetEnvironmentVariable("CANNONADE_FUZZ_CASE") is { Length: > 0 } only)
        {
            var parts = only.Split('#');
            yield return FamilyCatalogue.Make(baseline, families.Single(f => f.Name == parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture), Seed);
            yield break;
        }

        // A family with a fixed list of variants runs every one of them; the others run Rounds cases.
        var rounds = families.Max(f => f.Cap == int.MaxValue ? Rounds : f.Cap);
        for (var index = 0; index < rounds; index++)
        {
            foreach (var family in families.Where(f => index < (f.Cap == int.MaxValue ? Rounds : f.Cap)))
            {
                yield return FamilyCatalogue.Make(baseline, family, index, Seed);
            }
        }
    }

    private void ConsumeChildCases(BlockingCollection<FuzzCase> queue)
    {
        foreach (var fuzzCase in queue.GetConsumingEnumerable())
        {
            var clock = Stopwatch.StartNew();
            using var folder = CaseFolder.Create(baseline, fuzzCase);
            Record(fuzzCase, ChildHost.Run(fuzzCase, folder.Root, FuzzSettings.ChildTimeout), folder.Root, clock.Elapsed);
        }
    }

    private void ConsumeInProcessCases(BlockingCollection<FuzzCase> queue)
    {
        foreach (var fuzzCase in queue.GetConsumingEnumerable())
        {
            // After a hang the queue is only drained: the run ends with what it has.
            if (!hung && RunInProcess(fuzzCase).Kind == OutcomeKind.Hung)
            {
                hung = true;
            }
        }
    }

    private CaseOutcome RunInProcess(FuzzCase fuzzCase)
    {
        var clock = Stopwatch.StartNew();
        using var folder = CaseFolder.Create(baseline, fuzzCase);
        var outcome = InProcessHost.Run(fuzzCase, folder.Root, FuzzSettings.CaseTimeout);
        if (fuzzCase.Family != "baseline")
        {
            Record(fuzzCase, outcome, folder.Root, clock.Elapsed);
        }

        return outcome;
    }

    private void Record(FuzzCase fuzzCase, CaseOutcome outcome, string root, TimeSpan time)
    {
        outcome = outcome with { Detail = outcome.Detail.Replace(root, "{root}", StringComparison.Ordinal) };
        lock (tallyLock)
        {
            if (!tallies.TryGetValue(fuzzCase.Family, out var tally))
            {
                tally = new FamilyTally(fuzzCase.Family);
                tallies[fuzzCase.Family] = tally;
            }

            tally.Add(fuzzCase, outcome, time);
        }

        if (saveFolder is not null && outcome.IsFailure)
        {
            Save(fuzzCase, outcome);
        }
    }

    private void Save(FuzzCase fuzzCase, CaseOutcome outcome)
    {
        var target = Directory.CreateDirectory(Path.Combine(saveFolder!, $"{fuzzCase.Family}-{fuzzCase.Index}")).FullName;
        foreach (var file in fuzzCase.Files.Where(f => f.Kind == CaseFileKind.Text))
        {
            var path = Path.Combine(target, file.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Text);
        }

        File.WriteAllLines(Path.Combine(target, "case.txt"),
        [
            $"{outcome.Kind}: {outcome.Detail}",
            fuzzCase.Description,
            string.Join(' ', fuzzCase.Arguments),
            .. fuzzCase.Files.Where(f => f.Kind != CaseFileKind.Text).Select(f => $"{f.Kind} {f.RelativePath} {f.Text} {f.Size}"),
        ]);
    }
}
