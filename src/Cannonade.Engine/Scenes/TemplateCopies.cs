namespace Cannonade.Engine.Scenes;

/// <summary>
/// The objects of a scene copied from one template, in scene order, gathered again only when objects
/// join or leave the scene (<see cref="Scene.ObjectsRevision"/>) or another template is asked for, so
/// that what looks for a template's copies each frame (the ball in flight, the preview's dots) does
/// not walk every object. The list may hold copies destroyed or turned off since; a reader checks
/// them as it goes. Allocates nothing once the list has grown. Main thread only.
/// </summary>
public sealed class TemplateCopies
{
    private readonly List<SceneObject> found = [];
    private Scene? gatheredFrom;
    private long gatheredAt;
    private string? gatheredTemplate;

    /// <summary>The objects of <paramref name="scene"/> copied from the template <paramref name="templateId"/>, valid until objects join or leave it.</summary>
    public IReadOnlyList<SceneObject> Of(Scene scene, string templateId)
    {
        if (!ReferenceEquals(scene, gatheredFrom) || scene.ObjectsRevision != gatheredAt || templateId != gatheredTemplate)
        {
            found.Clear();
            var objects = scene.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                if (objects[i].TemplateId == templateId)
                {
                    found.Add(objects[i]);
                }
            }

            gatheredFrom = scene;
            gatheredAt = scene.ObjectsRevision;
            gatheredTemplate = templateId;
        }

        return found;
    }
}
