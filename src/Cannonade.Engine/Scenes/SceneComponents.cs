namespace Cannonade.Engine.Scenes;

/// <summary>
/// The components of type <typeparamref name="T"/> on a scene's objects, in scene order (and
/// component order within an object), gathered again only when objects join or leave the scene
/// (<see cref="Scene.ObjectsRevision"/>), so that whatever needs them each frame walks them alone,
/// not every object and component. The list may hold components of objects destroyed or turned off
/// since: a reader checks <see cref="SceneObject.IsDestroyed"/> and <see cref="SceneObject.IsActive"/>
/// as it goes. Allocates nothing once the list has grown. Main thread only.
/// </summary>
/// <typeparam name="T">The component type looked for; its subtypes count.</typeparam>
public sealed class SceneComponents<T>
    where T : class
{
    private readonly List<T> found = [];
    private Scene? gatheredFrom;
    private long gatheredAt;

    /// <summary>The components of type <typeparamref name="T"/> in <paramref name="scene"/>, valid until objects join or leave it.</summary>
    public IReadOnlyList<T> In(Scene scene)
    {
        if (!ReferenceEquals(scene, gatheredFrom) || scene.ObjectsRevision != gatheredAt)
        {
            Gather(scene);
        }

        return found;
    }

    private void Gather(Scene scene)
    {
        found.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is T match)
                {
                    found.Add(match);
                }
            }
        }

        gatheredFrom = scene;
        gatheredAt = scene.ObjectsRevision;
    }
}
