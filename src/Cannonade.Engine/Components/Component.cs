namespace Cannonade.Engine.Components;

using Cannonade.Engine.Scenes;

/// <summary>
/// Data or behaviour attached to one <see cref="Scenes.SceneObject"/>. Components are created by the
/// scene loader (or copied from a template), then their scene fields are set, then the object goes live.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component sits on. Valid from attachment for the component's whole life.</summary>
    public SceneObject SceneObject => sceneObject ?? NotAttached();

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // Kept out of the property so that the property stays small enough to inline on hot paths.
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>
    /// True for a component that holds settings for its whole scene (the host's feedback settings):
    /// the scene keeps these apart as objects join, so they are found without a walk over every object.
    /// </summary>
    public virtual bool HoldsSceneSettings => false;

    /// <summary>
    /// Makes the copy that goes on a new object copied from a template. The default copies every field
    /// as it stands, which suits components whose state is plain data; override to reset run-time state.
    /// </summary>
    protected internal virtual Component CopyForInstance() => (Component)MemberwiseClone();

    /// <summary>Called once when the object enters the live scene (loaded or copied from a template).</summary>
    protected internal virtual void OnAddedToScene()
    {
    }

    /// <summary>Called once when the object is destroyed or its scene unloads.</summary>
    protected internal virtual void OnRemovedFromScene()
    {
    }

    /// <summary>Called when the owning object's active flag changes.</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }
}
