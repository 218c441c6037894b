namespace Cannonade.Tests.Fuzz;

using Cannonade.Tests.Hosting;

/// <summary>
/// Runs a case in the built host (Cannonade.dll beside the tests) as a child process with a
/// capped heap: for reads that may block (a pipe) or never end (/dev/zero), and for exploring
/// inputs that may overflow the stack, which would take the test process down.
/// </summary>
internal static class ChildHost
{
    /// <summary>Heap cap of the child: reading an endless file must fail, not fill the machine.</summary>
    private const string HeapLimit = "0x20000000";

    public static CaseOutcome Run(FuzzCase fuzzCase, string root, TimeSpan timeout)
    {
        var arguments = fuzzCase.ArgumentsIn(root);
        var start = HostProcess.StartInfo(arguments, workingDirectory: root, new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = HeapLimit });
        if (HostProcess.TryRun(start, timeout) is not var (exitCode, output, errors))
        {
            return new CaseOutcome(OutcomeKind.Hung, $"the host still ran after {timeout.TotalSeconds} s");
        }

        var error = errors.TrimEnd('\n');
        switch (exitCode)
        {
            case 0:
                return CaseOutcome.Ran;
            case 2 or 3 when error.StartsWith("error: ", StringComparison.Ordinal):
                var message = error["error: ".Length..];
                var broken = RefusalRule.Check(message, root, arguments);
                return broken is null
                    ? new CaseOutcome(OutcomeKind.Refused, message)
                    : new CaseOutcome(OutcomeKind.Crashed, $"{broken}: {InProcessHost.Excerpt(message)}");
            default:
                var said = (error.Length > 0 ? error : output).Split('\n').FirstOrDefault(l => l.Trim().Length > 0) ?? "";
                return new CaseOutcome(OutcomeKind.Crashed, $"exit {exitCode}: {InProcessHost.Excerpt(said)}");
        }
    }
}
