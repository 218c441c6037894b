/*
 * Runs the host as a child process on the classic level and inspects the files it leaves behind.
 * One test watches a redirected home folder, one runs the host twice on the same data folder, and
 * one puts an odd entry where a data file belongs before the host starts. Each test waits for the
 * host to exit before reading, so the files are complete by then. Everything lives in one
 * temporary folder per test, which Dispose deletes.
 */
namespace Cannonade.Tests.Headless;

using System.Text.Json;
using Cannonade.Tests.Durability;

/// <summary>
/// Where a real host process keeps the player's data: nowhere in a headless run without
/// --data-dir, and analytics.jsonl plus saved-data.json in the folder --data-dir names, with every
/// analytics record carrying the run's identity while the trace stays free of it.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Used in both directions: each analytics record must hold these as strings, and the trace
    /// must not contain them at all.
    /// </summary>
    private static readonly string[] IdentityFields = ["utcTime", "sessionId", "installId", "gameVersion", "platform"];

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-data-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_run_without_a_data_folder_leaves_nothing_in_the_users_folders()
    {
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        // Both XDG folders sit under the temporary home, so one recursive listing finds anything
        // written to either. Even an empty folder counts as an entry and fails the test.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
        };

        using var host = ChildHost.Start(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "30"], environment);

        Assert.Equal(0, host.WaitForExit(Timeout));
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Each_run_in_a_data_folder_appends_one_session_whose_records_carry_the_identity_the_trace_does_not()
    {
        var data = Path.Combine(folder, "data");
        var trace = Path.Combine(folder, "trace.jsonl");
        Run(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "30", "--data-dir", data, "--trace", trace]);
        // The same data folder without a trace: this run must add to analytics.jsonl and reuse the
        // install id saved by the first.
        Run(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "30", "--data-dir", data]);

        var records = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        // GroupBy keeps file order within a group, so the name check below also checks the order
        // of the records. Two runs of three records each make two groups.
        var sessions = records.GroupBy(record => record.GetProperty("sessionId").GetString()).ToArray();
        Assert.Equal(2, sessions.Length);
        foreach (var session in sessions)
        {
            var names = session.Select(record => record.GetProperty("name").GetString()!).ToArray();
            Assert.Equal(["session_start", "level_start", "session_end"], names);
            // The last record is known to be session_end from the check above, and it carries the
            // length.
            Assert.True(session.Last().GetProperty("parameters").GetProperty("lengthSeconds").GetDouble() >= 0);
            Assert.All(session, record => Assert.All(IdentityFields, field => Assert.Equal(JsonValueKind.String, record.GetProperty(field).ValueKind)));
        }

        // One player across both runs: the install id was kept in the saved data.
        var installId = Assert.Single(records.Select(record => record.GetProperty("installId").GetString()).Distinct());
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json")));
        Assert.Equal(installId, saved.RootElement.GetProperty("installId").GetString());

        var traced = File.ReadAllText(trace);
        Assert.Contains("\"name\":\"level_start\"", traced, StringComparison.Ordinal);
        // The prefix covers both session_start and session_end, while level_start must be in the
        // trace as well as in the analytics.
        Assert.DoesNotContain("session_", traced, StringComparison.Ordinal);
        Assert.DoesNotContain(installId!, traced, StringComparison.Ordinal);
        Assert.All(IdentityFields, field => Assert.DoesNotContain($"\"{field}\"", traced, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> OddEntries => new()
    {
        { "analytics.jsonl", "FIFO" },
        { "analytics.jsonl", "link" },
        { "analytics.jsonl", "folder" },
        { "saved-data.json", "FIFO" },
        { "saved-data.json", "link" },
        { "saved-data.json", "folder" },
        { "saved-data.json.tmp", "FIFO" },
        { "saved-data.json.tmp", "link" },
    };

    /// <summary>
    /// The file standing outside the data folder is the link's target, and its text must survive
    /// the run. A host that blocks on opening the FIFO fails by the timeout.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddEntries))]
    public void A_data_file_that_is_not_a_regular_file_is_set_aside_or_replaced_and_never_followed(string name, string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("FIFOs are made with mkfifo");
        }

        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var entry = Path.Combine(data, name);
        var outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        switch (kind)
        {
            case "FIFO":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", entry)!)
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link":
                File.CreateSymbolicLink(entry, outside);
                break;
            // Stands for "folder", the remaining kind in the rows.
            default:
                Directory.CreateDirectory(entry);
                break;
        }

        using var host = ChildHost.Start(["--scene", ChildHost.ClassicLevel, "--headless", "--frames", "30", "--data-dir", data]);

        Assert.True(host.WaitForExit(Timeout) == 0, host.Output);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        var names = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(["session_start", "level_start", "session_end"], names);
        // File.Exists follows links, so the LinkTarget check is needed to tell a new regular file
        // from a link left in place.
        Assert.True(File.Exists(Path.Combine(data, "saved-data.json")) && new FileInfo(Path.Combine(data, "saved-data.json")).LinkTarget is null);
        var warnings = host.Output.Split('\n').Where(line => line.StartsWith("warn:", StringComparison.Ordinal)).ToArray();
        if (name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            // A temporary file is never reused: the save removes it and makes its own.
            Assert.Empty(warnings);
            Assert.False(Path.Exists(entry));
        }
        else
        {
            Assert.Single(warnings);
            // For analytics.jsonl the kept entry is analytics.jsonl.bad. Path.Exists is used
            // because that entry may be a folder, for which File.Exists returns false.
            Assert.True(Path.Exists(entry + ".bad"), $"{name} was not kept as {name}.bad: {host.Output}");
        }
    }

    /// <summary>
    /// Waits for the host to finish, so a second call never overlaps the first on the same data
    /// folder. The host's output becomes the failure message.
    /// </summary>
    private static void Run(string[] arguments)
    {
        using var host = ChildHost.Start(arguments);
        Assert.True(host.WaitForExit(Timeout) == 0, host.Output);
    }
}
