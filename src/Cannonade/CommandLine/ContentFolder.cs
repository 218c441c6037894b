namespace Cannonade.CommandLine;

/// <summary>
/// Where the game's content files are. A build run from inside a clone (its output lies below a
/// folder holding <c>Cannonade.slnx</c> and <c>content/scenes</c>) reads the repository's own
/// content, so an edit shows without a rebuild and a load error names the file the designer edits,
/// not the stale copy in the build output. A published build, with no repository above it, reads the
/// <c>content</c> folder beside the executable.
/// </summary>
internal static class ContentFolder
{
    /// <summary>The content folder for an executable in <paramref name="baseDirectory"/>.</summary>
    public static string Find(string baseDirectory)
    {
        for (var folder = new DirectoryInfo(baseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(folder.FullName, "Cannonade.slnx")) && Directory.Exists(Path.Combine(content, "scenes")))
            {
                return content;
            }
        }

        return Path.Combine(baseDirectory, "content");
    }

    /// <summary>The scene a run starts in without <c>--scene</c>: the title menu.</summary>
    public static string DefaultScene(string baseDirectory) => Path.Combine(Find(baseDirectory), "scenes", "levels", "menu.json");
}
