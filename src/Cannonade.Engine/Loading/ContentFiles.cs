namespace Cannonade.Engine.Loading;

/// <summary>The list of files a scene load read, kept in first-read order without repeats.</summary>
internal static class ContentFiles
{
    /// <summary>Adds <paramref name="file"/> unless the load read it already (two objects naming one graph).</summary>
    public static void Add(List<string> filesRead, string file)
    {
        if (!filesRead.Contains(file, StringComparer.Ordinal))
        {
            filesRead.Add(file);
        }
    }
}
