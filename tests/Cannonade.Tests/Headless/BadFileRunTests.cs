/*
 * Starts the host as a child process with one bad argument set per row and checks its exit code
 * and output. The constructor first fills a temporary folder with a copy of the shipped scenes
 * plus the odd entries the rows name: links, a FIFO and an oversized script. Rows refer to that
 * folder as {tmp}, which the test replaces in both the arguments and the expected message. xUnit
 * builds a new instance per row, so each row has its own folder and Dispose removes it.
 */
namespace Cannonade.Tests.Headless;

using Cannonade.Tests.Hosting;
using System.Diagnostics;

/// <summary>
/// The real host, handed paths and files that once crashed or hung it: each must end at once with
/// one error line, no stack trace and the exit code of its kind (2 command line, 3 content).
/// </summary>
public sealed class BadFileRunTests : IDisposable
{
    // Generous: a host that blocks on a FIFO or reads /dev/zero fails here instead of hanging the run.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cannonade-bad-files-");

    public BadFileRunTests()
    {
        var scenes = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
        var copy = Directory.CreateDirectory(Path.Combine(folder.FullName, "scenes"));
        var rules = Directory.CreateDirectory(Path.Combine(copy.FullName, "rules"));
        // GetFiles does not descend into subfolders, so the rules are copied by a loop of their
        // own.
        foreach (var file in Directory.GetFiles(scenes))
        {
            File.Copy(file, Path.Combine(copy.FullName, Path.GetFileName(file)));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(scenes, "rules")))
        {
            File.Copy(file, Path.Combine(rules.FullName, Path.GetFileName(file)));
        }

        // The copied file has to go first, because a symbolic link cannot be created over an
        // existing path. The link leads out of the scenes folder, which is what the level.json row
        // expects to be refused.
        File.Delete(Path.Combine(rules.FullName, "ball.graph.json"));
        File.CreateSymbolicLink(Path.Combine(rules.FullName, "ball.graph.json"), "/etc/hostname");
        File.CreateSymbolicLink(Path.Combine(folder.FullName, "zero.json"), "/dev/zero");
        File.WriteAllText(Path.Combine(folder.FullName, "script.jsonl"), "{\"frame\": 1}\n");
        // The relative target resolves against the link's own folder, so script-link.jsonl and
        // script.jsonl are one file under two names.
        File.CreateSymbolicLink(Path.Combine(folder.FullName, "script-link.jsonl"), "script.jsonl");
        using (var oversize = File.Create(Path.Combine(folder.FullName, "oversize.jsonl")))
        {
            // Sets the length without writing any content. 5 MiB is 5,242,880 bytes, above the 4
            // MiB (4,194,304 bytes) named in the expected message.
            oversize.SetLength(5 * 1024 * 1024);
        }

        if (OperatingSystem.IsLinux())
        {
            using var mkfifo = Process.Start("mkfifo", Path.Combine(folder.FullName, "fifo"))!;
            // The FIFO must exist before the host starts, or its rows would test a missing path
            // instead.
            mkfifo.WaitForExit();
        }
    }

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The rows cover empty paths, inputs that are not regular files or are too large, outputs that
    /// cannot be written, and two options that name one file. The last kind must be recognised
    /// through different spellings: {tmp}/scenes/../script-link.jsonl leads by way of the parent
    /// folder and the link to {tmp}/script.jsonl, the same file as --input.
    /// </summary>
    [Theory]
    [InlineData("--scene|", 2, "error: --scene '': the path is empty; expected the path of a file")]
    [InlineData("--input|", 2, "error: --input '': the path is empty")]
    [InlineData("--trace|", 2, "error: --trace '': the path is empty")]
    [InlineData("--ad-settings|", 2, "error: --ad-settings '': the path is empty")]
    [InlineData("--scene|{tmp}/scenes/level.json", 3, "{tmp}/scenes/level.json: $.templates[1].components[3].fields.graph: expected a file inside '{tmp}/scenes', found 'rules/ball.graph.json' which is a symbolic link to '/etc/hostname' outside it")]
    [InlineData("--scene|{tmp}/zero.json", 3, "error: {tmp}/zero.json: $: expected a readable scene file (a character device, not a regular file)")]
    [InlineData("--scene|{tmp}/fifo", 3, "error: {tmp}/fifo: $: expected a readable scene file (a FIFO (named pipe), not a regular file)")]
    [InlineData("--scene|{tmp}", 3, "error: {tmp}: $: expected a readable scene file (a folder, not a regular file)")]
    [InlineData("--input|{tmp}/fifo", 2, "error: {tmp}/fifo: cannot read the input script (a FIFO (named pipe), not a regular file)")]
    [InlineData("--input|/dev/zero", 2, "error: /dev/zero: cannot read the input script (a character device, not a regular file)")]
    [InlineData("--input|{tmp}/oversize.jsonl", 2, "error: {tmp}/oversize.jsonl: cannot read the input script (larger than the 4 MiB a file may have)")]
    [InlineData("--ad-settings|{tmp}/zero.json", 2, "error: {tmp}/zero.json: cannot read the ad settings (a character device, not a regular file)")]
    [InlineData("--ad-settings|{tmp}/fifo", 2, "error: {tmp}/fifo: cannot read the ad settings (a FIFO (named pipe), not a regular file)")]
    [InlineData("--trace|/dev/full", 2, "error: /dev/full: cannot write the trace at frame 0 (No space left on device")]
    [InlineData("--trace|{tmp}", 2, "error: {tmp}: cannot write the trace")]
    [InlineData("--trace|{tmp}/fifo", 2, "error: {tmp}/fifo: cannot write the trace (a FIFO (named pipe), which would wait for a reader; expected a regular file)")]
    [InlineData("--stats|{tmp}/fifo", 2, "error: {tmp}/fifo: cannot write the stats (a FIFO (named pipe), which would wait for a reader")]
    [InlineData("--graph-png|{tmp}/scenes/rules/level.graph.json|{tmp}/fifo", 2, "error: {tmp}/fifo: cannot write the picture (a FIFO (named pipe)")]
    [InlineData("--input|{tmp}/script.jsonl|--trace|{tmp}/script.jsonl", 2, "error: --trace '{tmp}/script.jsonl': the same file as --input '{tmp}/script.jsonl'")]
    [InlineData("--input|{tmp}/script.jsonl|--stats|{tmp}/scenes/../script-link.jsonl", 2, "error: --stats '{tmp}/scenes/../script-link.jsonl': the same file as --input '{tmp}/script.jsonl'")]
    [InlineData("--trace|{tmp}/script.jsonl|--stats|{tmp}/script-link.jsonl", 2, "error: --stats '{tmp}/script-link.jsonl': the same file as --trace '{tmp}/script.jsonl'")]
    [InlineData("--scene|{tmp}/scenes/gameover.json|--trace|{tmp}/scenes/gameover.json", 2, "the same file as --scene '{tmp}/scenes/gameover.json'")]
    [InlineData("--scene|{tmp}/scenes/gameover.json|--trace|{tmp}/scenes/rules/gameover.graph.json", 2, "error: --trace '{tmp}/scenes/rules/gameover.graph.json': the same file as the content file '{tmp}/scenes/rules/gameover.graph.json'")]
    [InlineData("--graph-png|{tmp}/scenes/rules/level.graph.json|{tmp}/scenes/rules/level.graph.json", 2, "error: --graph-png '{tmp}/scenes/rules/level.graph.json': the same file as --graph-png")]
    public void A_bad_path_or_file_ends_the_host_at_once_with_one_error_line(string arguments, int exitCode, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("devices, FIFOs and /etc are Linux files");
        }

        // A bar separates arguments, so "--scene|" becomes "--scene" followed by an empty string,
        // which is how a row passes an empty path. Two frames are enough, since the host is
        // expected to fail.
        string[] run = ["--headless", "--frames", "2", .. arguments.Replace("{tmp}", folder.FullName, StringComparison.Ordinal).Split('|')];
        var (code, output) = HostProcess.Run(run, HangGuard);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == exitCode, $"exit {code}, expected {exitCode}: {output}");
        // The error must be the last non-empty line. Contains lets a row give only part of it, as
        // the /dev/full row does by stopping before the closing bracket.
        Assert.Contains(message.Replace("{tmp}", folder.FullName, StringComparison.Ordinal), lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, line => line.StartsWith("error: ", StringComparison.Ordinal));
        // .NET starts each stack frame with "   at ", so this catches a printed exception.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }
}
