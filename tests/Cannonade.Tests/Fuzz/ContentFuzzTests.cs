// The fuzz tests run with every other test (FuzzSettings.Explicit is false). Alone:
// dotnet test tests/Cannonade.Tests --filter "FullyQualifiedName~Fuzz"
// Reproduce one reported case: CANNONADE_FUZZ_SEED=S CANNONADE_FUZZ_CASE=family#index (same command).
// Explore inputs that may overflow the stack without losing the test process: CANNONADE_FUZZ_CHILD=1.
namespace Cannonade.Tests.Fuzz;

/// <summary>
/// Mutated scenes, graphs, input scripts, ad settings, paths and command lines: each either loads
/// and runs the headless frames without an unhandled exception or a hang, or is refused with one
/// short line naming the file.
/// </summary>
public sealed class ContentFuzzTests
{
    [Fact(Explicit = FuzzSettings.Explicit)]
    public void Every_mutated_input_runs_or_is_refused_in_one_line()
    {
        var run = new FuzzRun();
        run.Execute();
        var report = run.Report();
        TestContext.Current.TestOutputHelper?.WriteLine(report);

        Assert.False(run.Failed, report);
    }
}
