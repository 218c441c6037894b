namespace Cannonade.Engine.Loading;

using Cannonade.Engine.Scenes;

/// <summary>
/// What a value reader may use while a scene file loads: where it is (for error messages), the
/// objects and templates of the file by id, and file references checked against the content folder.
/// Valid only during the read it is passed to.
/// </summary>
public sealed class SceneValueContext
{
    private readonly IReadOnlyDictionary<string, SceneObject> objectsById;
    private readonly List<string> filesRead;
    private readonly ContentLookups lookups;

    private readonly long load;

    internal SceneValueContext(string file, string jsonPath, IReadOnlyDictionary<string, SceneObject> objectsById, long load, SceneObject owner, List<string> filesRead, ContentLookups lookups)
    {
        this.load = load;
        this.filesRead = filesRead;
        this.lookups = lookups;
        File = file;
        JsonPath = jsonPath;
        this.objectsById = objectsById;
        Owner = owner;
    }

    /// <summary>The file being loaded.</summary>
    public string File { get; }

    /// <summary>The JSON path of the value being read.</summary>
    public string JsonPath { get; }

    /// <summary>The object whose component is being set.</summary>
    public SceneObject Owner { get; }

    /// <summary>Fails the load at this value.</summary>
    public SceneLoadException Fail(string problem) => new(File, JsonPath, problem);

    /// <summary>Fails the load at <paramref name="jsonPath"/> (e.g. inside the value).</summary>
    public SceneLoadException Fail(string jsonPath, string problem) => new(File, jsonPath, problem);

    /// <summary>The object or template of this file with <paramref name="id"/>, or null.</summary>
    public SceneObject? FindObject(string id) => objectsById.GetValueOrDefault(id);

    /// <summary>True when <paramref name="other"/> serves the same load of the same file, so readers may share work within one load.</summary>
    public bool IsSameLoad(SceneValueContext other) => other is not null && ReferenceEquals(objectsById, other.objectsById) && load == other.load;

    /// <summary>The stamp of <paramref name="file"/> now (<see cref="FileStamp.Of(string)"/>), looked at through the loader's kept lookups.</summary>
    public FileStamp StampOf(string file) => lookups.StampOf(file);

    /// <summary>
    /// Resolves <paramref name="relativePath"/> against the folder of the file being loaded. Only
    /// relative paths that stay inside that folder are accepted, so content cannot reach other files.
    /// The file counts as read by the load (<see cref="SceneDefinition.Files"/>): resolve only a file
    /// the reader goes on to read.
    /// </summary>
    public string ResolveFile(string relativePath)
    {
        var file = lookups.Resolve(File, JsonPath, relativePath);
        ContentFiles.Add(filesRead, file);
        return file;
    }
}
