namespace Cannonade.Engine.Loading;

/// <summary>
/// A scene or graph file that cannot be loaded. <see cref="Exception.Message"/> is one line naming
/// the file, the JSON path and what was expected, fit to show the user as it is: whatever the file
/// holds, control characters come out escaped and each part is cut to a bounded length.
/// </summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>The longest file name a message shows.</summary>
    public const int MaximumFileLength = 200;

    /// <summary>The longest JSON path a message shows.</summary>
    public const int MaximumPathLength = 160;

    /// <summary>The longest problem text a message shows; echoed values are excerpts well within it.</summary>
    public const int MaximumProblemLength = 200;

    /// <summary>Creates the error for <paramref name="file"/> at <paramref name="jsonPath"/>.</summary>
    public SceneLoadException(string file, string jsonPath, string problem)
        : this(file, jsonPath, problem, place: null)
    {
    }

    /// <summary>
    /// Creates the error with <paramref name="place"/>, the readable form of the path
    /// (<c>objects['crate2'].components[Target].level</c>), told at the end of the message while the
    /// two together stay within <see cref="MaximumProblemLength"/>, so the message stays one short line.
    /// </summary>
    public SceneLoadException(string file, string jsonPath, string problem, string? place)
        : base(Compose(ShownFile(file), ShownPath(jsonPath), ShownProblem(problem), ShownPlace(place, ShownProblem(problem))))
    {
        File = ShownFile(file);
        JsonPath = ShownPath(jsonPath);
        Problem = ShownProblem(problem);
        Place = ShownPlace(place, Problem);
    }

    /// <summary>The file that failed, as the message shows it.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[2].components[0].type"), as the message shows it.</summary>
    public string JsonPath { get; }

    /// <summary>The place by object id and component type (<c>objects['crate2'].components[Target].level</c>), or null when the path is not in an object entry.</summary>
    public string? Place { get; }

    /// <summary>What was wrong and what was expected.</summary>
    public string Problem { get; }

    private static string Compose(string file, string jsonPath, string problem, string? place) =>
        place is null ? $"{file}: {jsonPath}: {problem}" : $"{file}: {jsonPath}: {problem} (at {place})";

    private static string? ShownPlace(string? place, string problem) =>
        place is not null && problem.Length + place.Length <= MaximumProblemLength ? MessageText.OneLine(place, MaximumPathLength) : null;

    private static string ShownFile(string file) => MessageText.OneLine(file, MaximumFileLength);

    private static string ShownPath(string jsonPath) => MessageText.OneLine(jsonPath, MaximumPathLength);

    private static string ShownProblem(string problem) => MessageText.OneLine(problem, MaximumProblemLength);
}
