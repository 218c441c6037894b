namespace Cannonade.Benchmarks;

/// <summary>The repository's scene files: a benchmark process runs from a build folder below the repository.</summary>
internal static class RepositoryContent
{
    /// <summary>The full path of <paramref name="relative"/> under content/scenes, found by walking up from the build folder.</summary>
    public static string Scene(string relative)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var scene = Path.Combine(folder.FullName, "content", "scenes", relative);
            if (File.Exists(scene))
            {
                return scene;
            }
        }

        throw new FileNotFoundException($"content/scenes/{relative} not found above {AppContext.BaseDirectory}");
    }
}
