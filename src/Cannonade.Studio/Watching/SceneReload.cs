namespace Cannonade.Studio.Watching;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;

/// <summary>
/// Hot reload for level designers (<c>--watch</c>): watches the files the running scene was loaded
/// from (its scene file and every graph it names) and, once one of them changes, loads the scene
/// again from its files and swaps it in, before the frame's input. Persistent objects survive it as
/// they survive any scene change; the window, the ad client and the session stay. A scene the game
/// moves to is watched instead. Files that do not load leave the last good scene running: the
/// loader's error is logged (once per distinct error) and kept in <see cref="Problem"/> until a
/// load succeeds. Each attempt is reported to the caller's <c>reloaded</c> action (the host traces it).
/// Main thread only.
/// </summary>
internal sealed class SceneReload
{
    private readonly Scene scene;
    private readonly SceneLoader loader;
    private readonly FilePoll poll;
    private readonly Action<string, IReadOnlyList<string>, string?> reloaded;
    private int loadsSeen = -1;

    /// <summary>
    /// Reloads <paramref name="scene"/> through <paramref name="loader"/> when a file <paramref name="poll"/>
    /// watches changes, telling <paramref name="reloaded"/> of each attempt: the scene file, the changed
    /// files, and the loader's one-line error (null when the new scene runs).
    /// </summary>
    public SceneReload(Scene scene, SceneLoader loader, FilePoll poll, Action<string, IReadOnlyList<string>, string?> reloaded)
    {
        this.scene = scene;
        this.loader = loader;
        this.poll = poll;
        this.reloaded = reloaded;
        FollowScene();
    }

    /// <summary>The loader's one-line error while the changed files do not load; null while the running scene is their latest.</summary>
    public string? Problem { get; private set; }

    /// <summary>The files watched now.</summary>
    public IEnumerable<string> WatchedFiles => poll.Files;

    /// <summary>
    /// Called at the start of every frame: follows a scene change the game made and, when a watched
    /// file's change has settled, reloads. Allocates nothing while no file changes.
    /// </summary>
    public void BeforeFrame()
    {
        if (scene.LoadCount != loadsSeen)
        {
            FollowScene();
        }

        var changed = poll.TakeChanges();
        if (changed.Count > 0 && scene.Path is { } path)
        {
            Reload(path, [.. changed]);
        }
    }

    private void FollowScene()
    {
        loadsSeen = scene.LoadCount;
        Problem = null;
        poll.Watch(scene.SourceFiles);
    }

    private void Reload(string path, string[] changed)
    {
        var filesRead = new List<string>();
        var kept = new List<string>();
        var keptChanged = false;
        SceneObject? KeepPersistent(string id)
        {
            var survivor = scene.FindPersistent(id);
            if (survivor is not null)
            {
                kept.Add(id);
            }

            return survivor;
        }

        try
        {
            var definition = loader.Load(path, survivors: KeepPersistent, filesRead: filesRead);
            keptChanged = definition.KeptFiles.Intersect(changed, StringComparer.Ordinal).Any();
            scene.Load(definition);
        }
        catch (SceneLoadException exception)
        {
            // Keep watching the new files too: the fix may be in a graph the broken version names first.
            poll.Watch(scene.SourceFiles.Concat(filesRead));
            reloaded(path, changed, exception.Message);
            if (exception.Message != Problem)
            {
                scene.Log.LogError("Cannot reload {Scene}: {Problem}; the last good scene keeps running", path, exception.Message);
            }

            Problem = exception.Message;
            return;
        }

        FollowScene();
        reloaded(path, changed, null);
        var files = string.Join(", ", changed.Select(Path.GetFileName));
        if (!keptChanged)
        {
            scene.Log.LogInformation("Reloaded {Scene} after a change to {Files}", path, files);
        }
        else
        {
            // A changed file is a survivor's: checked, but the survivors run on as they were until the next start.
            scene.Log.LogInformation("Reloaded {Scene} after a change to {Files}; persistent objects kept as they were (restart to apply changes to them): {Kept}", path, files, string.Join(", ", kept));
        }
    }
}
