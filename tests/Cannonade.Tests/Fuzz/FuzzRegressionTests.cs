/*
 * Replays kept inputs one at a time and compares how each ends with the outcome its row names. One
 * theory builds its case from files on disk; the other has FamilyCatalogue make cases again until
 * it meets the wanted description. Both hand a FuzzCase to Check, which lays it out in a case
 * folder, runs it in this process or a child host, and asserts on the outcome's kind. The two
 * share one lazily loaded baseline, which every case folder is created from.
 */
namespace Cannonade.Tests.Fuzz;

/// <summary>
/// Inputs the content fuzz run found faults with, kept so the faults stay fixed. A folder under
/// Regressions/ holds the files a case writes over the shipped content and the case's own input
/// (scenes/level.json is the scene it starts in, input.jsonl the script); the fixed-list families'
/// cases are named by their variant. Explicit with
/// the fuzz run itself (<see cref="FuzzSettings.Explicit"/>).
/// </summary>
public sealed class FuzzRegressionTests
{
    /// <summary>
    /// Loaded on first use and then shared by the rows. If loading throws, Lazy keeps the exception
    /// and rethrows it, so later rows fail the same way without another attempt.
    /// </summary>
    private static readonly Lazy<Baseline> Shipped = new(Baseline.Load);

    [Theory(Explicit = FuzzSettings.Explicit)]
    [InlineData("box-size-denormal", Expectation.Refused)]
    [InlineData("box-size-zero", Expectation.Refused)]
    [InlineData("box-size-huge", Expectation.Refused)]
    [InlineData("pointer-beyond-float-range", Expectation.Refused)]
    [InlineData("duplicate-field-key", Expectation.Refused)]
    [InlineData("long-unit-type", Expectation.Refused)]
    [InlineData("unit-type-with-newline", Expectation.Refused)]
    [InlineData("component-type-with-next-line", Expectation.Refused)]
    [InlineData("unknown-unit-among-many", Expectation.Refused)]
    [InlineData("control-self-loop", Expectation.Refused)]
    [InlineData("control-two-unit-loop", Expectation.Refused)]
    [InlineData("sequence-step-to-own-input", Expectation.Refused)]
    [InlineData("invoke-self-loop", Expectation.Refused)]
    [InlineData("control-loop-through-wait", Expectation.Runs)]
    [InlineData("value-self-loop", Expectation.Refused)]
    [InlineData("value-loop-nobody-reads", Expectation.Safe)]
    [InlineData("event-raises-itself", Expectation.Safe)]
    [InlineData("events-raise-each-other", Expectation.Safe)]
    [InlineData("event-raised-again-next-frame", Expectation.Runs)]
    [InlineData("cannon-without-ball-template", Expectation.Refused)]
    [InlineData("cannon-ball-without-rigid-body", Expectation.Refused)]
    [InlineData("points-that-make-points", Expectation.Safe)]
    public void A_kept_content_case_does_what_is_expected(string folder, Expectation expected)
    {
        // Read from beside the test assembly, not the source tree, so a new case folder must also
        // reach the build output. A missing one throws here, before anything runs.
        var source = Path.Combine(AppContext.BaseDirectory, "Fuzz", "Regressions", folder);
        // Paths become relative with forward slashes, so on Windows scenes\level.json gives
        // scenes/level.json, the same as elsewhere.
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => CaseFile.Of(Path.GetRelativePath(source, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
        // Nothing is generated, so index and seed are just labels; the folder name serves as the
        // description.
        Check(new FuzzCase("regression", 0, 0, folder, files, Baseline.Arguments, NeedsChildProcess: false), expected);
    }

    [Theory(Explicit = FuzzSettings.Explicit)]
    [InlineData("paths", "graph path with NUL", Expectation.Refused)]
    [InlineData("paths", "graph path 5000 characters", Expectation.Refused)]
    [InlineData("paths", "graph link to /dev/zero", Expectation.Refused)]
    [InlineData("paths", "graph is a FIFO", Expectation.Refused)]
    [InlineData("paths", "graph of 64 MB", Expectation.Refused)]
    [InlineData("paths", "--scene of 64 MB", Expectation.Refused)]
    [InlineData("paths", "next scene with NUL", Expectation.Refused)]
    [InlineData("paths", "next scene link to /dev/zero", Expectation.Refused)]
    [InlineData("paths", "next scene is a FIFO", Expectation.Refused)]
    [InlineData("paths", "--scene /dev/zero", Expectation.Refused)]
    [InlineData("paths", "--scene FIFO", Expectation.Refused)]
    [InlineData("paths", "--scene with NUL", Expectation.Refused)]
    [InlineData("paths", "--input /dev/zero", Expectation.Refused)]
    [InlineData("paths", "--input FIFO", Expectation.Refused)]
    [InlineData("paths", "--ad-settings /dev/zero", Expectation.Refused)]
    [InlineData("paths", "--ad-settings FIFO", Expectation.Refused)]
    [InlineData("command-line", "--scene empty", Expectation.Refused)]
    [InlineData("command-line", "--input empty", Expectation.Refused)]
    [InlineData("command-line", "--ad-settings empty", Expectation.Refused)]
    [InlineData("command-line", "--trace empty", Expectation.Refused)]
    [InlineData("command-line", "unknown flag of 1 MB", Expectation.Refused)]
    [InlineData("command-line", "unknown flag with a newline", Expectation.Refused)]
    [InlineData("command-line", "--ad-show-failure-rewarded with a newline", Expectation.Refused)]
    public void A_kept_path_or_command_line_case_does_what_is_expected(string family, string variant, Expectation expected)
    {
        var mutations = FamilyCatalogue.All.Single(f => f.Name == family);
        // The index is searched for, so reordering a family's variants does no harm, but rewording
        // a description makes Single throw. It also throws when two match, which means going
        // through the whole cap even after a hit. The seed is fixed: CANNONADE_FUZZ_SEED has no
        // effect here.
        var fuzzCase = Enumerable.Range(0, mutations.Cap)
            .Select(i => FamilyCatalogue.Make(Shipped.Value, mutations, i, FuzzSettings.DefaultSeed))
            .Single(c => c.Description == variant);
        Check(fuzzCase, expected);
    }

    private static void Check(FuzzCase fuzzCase, Expectation expected)
    {
        using var folder = CaseFolder.Create(Shipped.Value, fuzzCase);
        // CanRunInChild has the last word: a case with a NUL in an argument, or with 100,000 or
        // more argument characters in total, stays in this process even when a child was asked
        // for.
        var inChild = (fuzzCase.NeedsChildProcess || Environment.GetEnvironmentVariable("CANNONADE_FUZZ_CHILD") == "1") && fuzzCase.CanRunInChild;
        // The child's limit is longer because it includes start-up. In process, overrunning comes
        // back as a Hung outcome, not an exception, so it is the switch below that fails it.
        var outcome = inChild
            ? ChildHost.Run(fuzzCase, folder.Root, FuzzSettings.ChildTimeout)
            : InProcessHost.Run(fuzzCase, folder.Root, FuzzSettings.CaseTimeout);
        // The folder's path is masked so the text does not depend on where the case was laid out.
        // It is written before asserting, so passing rows show their outcome too.
        var seen = $"{outcome.Kind}: {outcome.Detail.Replace(folder.Root, "{root}", StringComparison.Ordinal)}";
        TestContext.Current.TestOutputHelper?.WriteLine(seen);

        switch (expected)
        {
            // In process this also tests the message: a refusal that breaks RefusalRule is
            // classified as Crashed and fails here.
            case Expectation.Refused:
                Assert.True(outcome.Kind == OutcomeKind.Refused, seen);
                break;
            // A refusal fails too, which catches a loop check grown too strict, as for
            // control-loop-through-wait.
            case Expectation.Runs:
                Assert.True(outcome.Kind == OutcomeKind.Ran, seen);
                break;
            // Safe lands here, as would any Expectation added without a case of its own; it would
            // then be held only to not failing.
            default:
                Assert.False(outcome.IsFailure, seen);
                break;
        }
    }
}
