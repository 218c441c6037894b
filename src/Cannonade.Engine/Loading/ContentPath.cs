namespace Cannonade.Engine.Loading;

/// <summary>Resolves file references made inside content files.</summary>
public static class ContentPath
{
    /// <summary>
    /// Resolves <paramref name="relativePath"/> against the folder of <paramref name="fromFile"/>.
    /// Rooted paths and paths that climb out of that folder are refused: a content file may name only
    /// files beside or below it.
    /// </summary>
    public static string Resolve(string fromFile, string jsonPath, string relativePath)
    {
        var folder = System.IO.Path.GetFullPath(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(fromFile)) ?? ".");
        if (relativePath.Length == 0 || System.IO.Path.IsPathRooted(relativePath))
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a relative file path inside '{folder}', found '{relativePath}'");
        }

        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, relativePath));
        var root = folder.EndsWith(System.IO.Path.DirectorySeparatorChar) ? folder : folder + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new SceneLoadException(fromFile, jsonPath, $"expected a file path inside '{folder}', found '{relativePath}' which leaves it");
        }

        return full;
    }
}
