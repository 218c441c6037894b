namespace Cannonade.Engine.Tests.Loading;

using System.Diagnostics;

/// <summary>
/// A temporary content folder with the bad files the loaders must refuse: links out of it, a FIFO,
/// a folder, an oversize file. Deleted on dispose.
/// </summary>
internal sealed class BadFileFolder : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("cannonade-files-");

    public BadFileFolder()
    {
        Content = Directory.CreateDirectory(Path.Combine(root.FullName, "content")).FullName;
        Directory.CreateDirectory(Path.Combine(Content, "rules"));
        File.WriteAllText(Path.Combine(root.FullName, "outside.json"), "{}");
        File.WriteAllText(Path.Combine(Content, "rules", "real.json"), "{}");
        using (var oversize = File.Create(Path.Combine(Content, "oversize.json")))
        {
            oversize.SetLength(5 * 1024 * 1024);
        }

        File.WriteAllText(Path.Combine(Content, "empty.json"), string.Empty);
        Directory.CreateDirectory(Path.Combine(Content, "folder.json"));
        Link("hostname.json", "/etc/hostname");
        Link("environ.json", "/proc/self/environ");
        Link("zero.json", "/dev/zero");
        Link("urandom.json", "/dev/urandom");
        Link("climbs.json", "../outside.json");
        Link("etc", "/etc");
        Link("inside.json", "rules/real.json");
        Link("loop.json", "loop.json");
        if (OperatingSystem.IsLinux())
        {
            using var mkfifo = Process.Start("mkfifo", Path.Combine(Content, "fifo.json"));
            mkfifo.WaitForExit();
        }
    }

    /// <summary>The content folder; <see cref="Scene"/> is a scene file in it.</summary>
    public string Content { get; }

    public string Scene => Path.Combine(Content, "scene.json");

    public string this[string name] => Path.Combine(Content, name);

    public void Dispose() => root.Delete(recursive: true);

    private void Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(Content, name), target);
}
