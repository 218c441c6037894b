namespace Cannonade.Engine.Loading;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;

/// <summary>
/// A loaded, checked scene file: objects and templates already made, fields set and references
/// resolved, ready for <see cref="Scene.Load"/>. Use it once.
/// </summary>
public sealed record SceneDefinition(
    string Path,
    CameraDefinition Camera,
    PhysicsSettings Physics,
    IReadOnlyList<SceneObject> Templates,
    IReadOnlyList<SceneObject> Objects)
{
    /// <summary>
    /// Every file the load read: the scene file first, then each file it names (graphs), once each,
    /// in the order first read. A host that reloads on a change watches these.
    /// </summary>
    public IReadOnlyList<string> Files { get; init; } = [Path];

    /// <summary>
    /// The files named by the entries of surviving persistent objects (also in <see cref="Files"/>):
    /// checked, but the survivors run on as they were, so a change to one of these shows only at the
    /// next start.
    /// </summary>
    public IReadOnlyList<string> KeptFiles { get; init; } = [];

    /// <summary>
    /// True when the scene file was not read and parsed again: the parse of an earlier load was
    /// kept, the file's size and write time being the same. The objects are new either way.
    /// </summary>
    public bool ParseKept { get; init; }

    /// <summary>
    /// The parse the definition was made from: the same object for every load of the scene file while
    /// it and its prefab files keep their stamps, a new one after any of them changed; null for a
    /// definition parsed from text. What a check found of a load holds for every load of its parse.
    /// </summary>
    public object? Parse { get; init; }
}
