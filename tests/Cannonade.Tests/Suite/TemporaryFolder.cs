namespace Cannonade.Tests.Suite;

/// <summary>A folder of its own for one check, deleted after it whatever happens: for rows that run beside each other.</summary>
internal static class TemporaryFolder
{
    /// <summary>Calls <paramref name="use"/> with a new empty folder whose name starts with <paramref name="prefix"/>, then deletes the folder.</summary>
    public static void With(string prefix, Action<string> use)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        try
        {
            use(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
