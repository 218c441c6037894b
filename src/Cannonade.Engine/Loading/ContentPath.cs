namespace Cannonade.Engine.Loading;

/// <summary>Resolves file references made inside content files.</summary>
public static class ContentPath
{
    /// <summary>
    /// Resolves <paramref name="relativePath"/> against the folder of <paramref name="fromFile"/>.
    /// A content file may name only files beside or below it: rooted paths, paths that climb out of
    /// that folder, paths through a symbolic link that leads out of it (to /etc, /proc or /dev) and
    /// paths with control characters are refused. Links that stay inside are fine. The result is the
    /// path under the folder, for messages (relative when <paramref name="fromFile"/> is, absolute when
    /// it is); <see cref="ContentFile.ReadText"/> reads it.
    /// </summary>
    /// <exception cref="SceneLoadException">The reference is refused; the message names <paramref name="fromFile"/> and <paramref name="jsonPath"/>.</exception>
    public static string Resolve(string fromFile, string jsonPath, string relativePath)
    {
        var folder = Path.GetFullPath(Path.GetDirectoryName(Path.GetFullPath(fromFile)) ?? ".");
        if (ContentFile.PathProblem(relativePath) is { } problem)
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a relative file path inside '{folder}', found '{ContentFile.Printable(relativePath)}': {problem}");
        }

        if (Path.IsPathRooted(relativePath))
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a relative file path inside '{folder}', found '{relativePath}'");
        }

        var full = Path.GetFullPath(Path.Combine(folder, relativePath));
        if (!IsInside(full, folder))
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a file path inside '{folder}', found '{relativePath}' which leaves it");
        }

        string realFolder, realFile;
        try
        {
            realFolder = ContentFile.ResolveLinks(folder);
            realFile = ContentFile.ResolveLinks(full);
        }
        catch (ContentFileException exception)
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a file path inside '{folder}', found '{relativePath}': {exception.Message}");
        }

        if (!IsInside(realFile, realFolder))
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a file inside '{folder}', found '{relativePath}' which is a symbolic link to '{realFile}' outside it; copy the file in instead");
        }

        // Named as the scene was: under a relative scene path, relative too, so messages and the
        // reload trace read alike for the scene and the files it names.
        return Path.IsPathRooted(fromFile) ? full : Path.Combine(Path.GetDirectoryName(fromFile) ?? string.Empty, Path.GetRelativePath(folder, full));
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }
}
