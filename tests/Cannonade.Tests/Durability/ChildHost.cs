namespace Cannonade.Tests.Durability;

using System.Diagnostics;
using System.Text;
using Cannonade.Tests.Hosting;

/// <summary>The built host (Cannonade.dll beside the tests) as a running child process, for tests that signal or kill it.</summary>
internal sealed class ChildHost : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ChildHost(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, line) => Append(line.Data);
        process.ErrorDataReceived += (_, line) => Append(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Everything the host wrote to stdout and stderr so far, one line each.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>The first level of the game as it was before the menu, which runs on its own without a click: the scene these runs start in.</summary>
    public static readonly string ClassicLevel = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    /// <summary>Starts the host with <paramref name="arguments"/>, and <paramref name="environment"/> set or (null value) removed.</summary>
    public static ChildHost Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = HostProcess.StartInfo(arguments, environment: environment);
        return new ChildHost(Process.Start(start)!);
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT", "KILL") to the host.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { $"-{signal}", $"{process.Id}" }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the host to end and returns its exit code; fails when it outlives <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the host did not end within {timeout.TotalSeconds} s: {Output}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
