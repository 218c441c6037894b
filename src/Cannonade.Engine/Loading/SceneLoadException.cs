namespace Cannonade.Engine.Loading;

/// <summary>
/// A scene or graph file that cannot be loaded. <see cref="Exception.Message"/> is one line naming
/// the file, the JSON path and what was expected, fit to show the user as it is.
/// </summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>Creates the error for <paramref name="file"/> at <paramref name="jsonPath"/>.</summary>
    public SceneLoadException(string file, string jsonPath, string problem)
        : base($"{file}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file that failed.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[2].components[0].type").</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong and what was expected.</summary>
    public string Problem { get; }
}
