namespace Cannonade.Tests.Fuzz;

using System.Diagnostics;

/// <summary>
/// A temporary copy of the content for one case, with the case's files written over it. The
/// copy keeps the shipped layout (scenes/, scenes/rules/) so relative graph paths resolve.
/// Deleted on dispose, links and pipes included (never their targets).
/// </summary>
internal sealed class CaseFolder : IDisposable
{
    private CaseFolder(string root) => Root = root;

    public string Root { get; }

    public static CaseFolder Create(Baseline baseline, FuzzCase fuzzCase)
    {
        var folder = new CaseFolder(Directory.CreateTempSubdirectory("cannonade-fuzz-").FullName);
        try
        {
            foreach (var (path, text) in baseline.Files)
            {
                folder.WriteText(path, text);
            }

            foreach (var file in fuzzCase.Files)
            {
                folder.Write(file);
            }

            return folder;
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            // Delete does not follow links; pipes and links are removed as entries.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A hung case may still hold a file open; the temp folder is cleaned by the system.
        }
    }

    private void Write(CaseFile file)
    {
        var full = Path.Combine(Root, file.RelativePath);
        if (File.Exists(full))
        {
            File.Delete(full);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(full)!);

        switch (file.Kind)
        {
            case CaseFileKind.Text:
                WriteText(file.RelativePath, file.Text);
                break;
            case CaseFileKind.SymbolicLink:
                File.CreateSymbolicLink(full, file.Text);
                break;
            case CaseFileKind.Fifo:
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [full]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    Assert.True(mkfifo.ExitCode == 0, $"mkfifo {full} failed");
                }

                break;
            case CaseFileKind.Padding:
                WriteText(file.RelativePath, file.Text);
                using (var stream = new FileStream(full, FileMode.Append, FileAccess.Write))
                {
                    var spaces = new byte[1 << 20];
                    Array.Fill(spaces, (byte)' ');
                    for (var written = stream.Length; written < file.Size; written += spaces.Length)
                    {
                        stream.Write(spaces, 0, (int)Math.Min(spaces.Length, file.Size - written));
                    }
                }

                break;
        }
    }

    private void WriteText(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
