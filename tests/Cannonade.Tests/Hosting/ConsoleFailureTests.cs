namespace Cannonade.Tests.Hosting;

using System.Diagnostics;

/// <summary>
/// The host with a console that cannot be written: a full device or a closed descriptor in place
/// of the standard output or error. A listing that cannot be written fails with exit code 2, an
/// error line that cannot be written leaves the exit code as it was, and a run's log lines that
/// cannot be written do not stop the run. None may abort.
/// </summary>
public sealed class ConsoleFailureTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level01.json");

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-console-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string, int> Listings => new()
    {
        { "--units", ">/dev/full", 2 },
        { "--units", ">&-", 2 },
        { "--help", ">/dev/full", 2 },
        { "--help", ">&-", 2 },
        { "--help", "2>&- >/dev/full", 2 },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void A_listing_that_cannot_be_written_exits_2_without_an_abort(string flag, string redirection, int expected)
    {
        var (exitCode, errors) = RunRedirected([flag], redirection);

        Assert.True(exitCode == expected, $"{flag} {redirection}: exit {exitCode}; {errors}");
        if (!redirection.Contains("2>", StringComparison.Ordinal))
        {
            Assert.Equal($"error: {flag}: cannot write to the standard output; check that it is open and its disk not full", errors.Trim());
        }
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public void An_error_line_that_cannot_be_written_keeps_the_exit_code(string redirection)
    {
        var (exitCode, _) = RunRedirected(["--headless", "--frames", "3", "--scene", Path.Combine(folder, "missing.json")], redirection);

        Assert.Equal(3, exitCode);
    }

    [Theory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    public void A_run_whose_log_lines_cannot_be_written_plays_all_its_frames(string redirection)
    {
        var trace = Path.Combine(folder, "trace.jsonl");

        var (exitCode, errors) = RunRedirected(["--headless", "--frames", "90", "--scene", Level, "--trace", trace], redirection);

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        Assert.Equal(90, File.ReadAllLines(trace).Length);
    }

    /// <summary>Runs the host through a shell that applies <paramref name="redirection"/>; the standard error is read unless it is redirected.</summary>
    private static (int ExitCode, string Errors) RunRedirected(string[] arguments, string redirection)
    {
        var host = HostProcess.StartInfo(arguments);
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = host.WorkingDirectory,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec \"$@\" {redirection}");
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(host.FileName);
        foreach (var argument in host.ArgumentList)
        {
            start.ArgumentList.Add(argument);
        }

        var finished = HostProcess.TryRun(start, Timeout);
        Assert.True(finished is not null, $"the host did not finish within {Timeout.TotalSeconds} s");
        return (finished.Value.ExitCode, finished.Value.Errors);
    }
}
