namespace Cannonade.Engine.Scenes;

using System.Numerics;
using System.Runtime.CompilerServices;
using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;

/// <summary>
/// An object in a scene: a world position, an Euler rotation in degrees, an active flag and the
/// components found on it. Templates are objects too; they never go live and are only copied.
/// Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];

    // The renderer is looked up every frame for every drawn or previewed object: found once here.
    private Renderer? renderer;
    private Vector3 position;
    private Vector3 rotation;
    private Scene? scene;

    internal SceneObject(string id, string? templateId, bool isTemplate)
    {
        Id = id;
        TemplateId = templateId;
        IsTemplate = isTemplate;
    }

    /// <summary>A stable id: the scene file's id, or the template's id with a copy number.</summary>
    public string Id { get; }

    /// <summary>The id of the template this object was copied from, or null.</summary>
    public string? TemplateId { get; }

    /// <summary>True for an object template: it is copied at run time and never runs itself.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once the object has been destroyed (or its scene unloaded); it never turns back.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object takes part in frames, physics and drawing.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Survives a scene change; a new scene's object with the same id is then not created.</summary>
    public bool IsPersistent { get; set; }

    /// <summary>World position in world units. Setting it moves the object's physics body too.</summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            position = value;
            MarkMovedByGame();
        }
    }

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y applied).</summary>
    public Vector3 Rotation
    {
        get => rotation;
        set
        {
            rotation = value;
            MarkMovedByGame();
        }
    }

    /// <summary>The components on this object, in scene-file order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object lives in. Templates belong to the scene that loaded them.</summary>
    public Scene Scene => scene ?? NotInScene();

    internal bool PoseChangedByGame { get; set; }

    /// <summary>True when a component asks for a physics body (a collider, a rigid body or a mover); without one the object never gets a body.</summary>
    internal bool NeedsBody { get; private set; }

    /// <summary>Waiting for the next physics step to bring its body in line (see <see cref="Physics.PhysicsWorld"/>).</summary>
    internal bool IsMarkedForPhysics { get; set; }

    /// <summary>When the object joined its scene, counted up by the scene: its place in scene order.</summary>
    internal long JoinOrder { get; set; }

    /// <summary>The object's body while it has one in the physics world, which alone sets it.</summary>
    internal Jitter2.Dynamics.RigidBody? PhysicsBody { get; set; }

    /// <summary>True once the object belongs to a scene (a survivor of the last scene, while a new one loads).</summary>
    internal bool HasScene => scene is not null;

    /// <summary>The first component of type <typeparamref name="T"/> on this object itself, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (typeof(T) == typeof(Renderer))
        {
            return Unsafe.As<T>(renderer);
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Turns the object on or off. Inactive objects run no hooks, have no physics body and are not drawn.</summary>
    public void SetActive(bool active)
    {
        if (IsActive == active)
        {
            return;
        }

        IsActive = active;
        if (IsTemplate || IsDestroyed || scene is null)
        {
            return;
        }

        scene.Physics.Mark(this);
        if (active)
        {
            scene.NoteActivated();
        }

        foreach (var component in components)
        {
            component.OnActiveChanged(active);
        }
    }

    internal void AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        renderer ??= component as Renderer;
        NeedsBody |= component is Physics.Collider or Physics.RigidBody or Physics.Mover;
    }

    internal void SetScene(Scene owner) => scene = owner;

    internal void SetActiveSilently(bool active) => IsActive = active;

    /// <summary>Sets the pose from physics without marking it as moved by the game.</summary>
    internal void SetPoseFromPhysics(Vector3 newPosition, Vector3 newRotation)
    {
        position = newPosition;
        rotation = newRotation;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (scene is not null && !IsTemplate)
        {
            scene.NoteDestroyed(this);
        }

        foreach (var component in components)
        {
            component.OnRemovedFromScene();
        }
    }

    /// <inheritdoc />
    public override string ToString() => Id;

    // Kept out of the properties so that they stay small enough to inline on hot paths.
    private void MarkMovedByGame()
    {
        PoseChangedByGame = true;
        if (scene is not null && !IsTemplate)
        {
            scene.Physics.Mark(this);
        }
    }

    // Kept out of the property so that the property stays small enough to inline on hot paths.
    private Scene NotInScene() => throw new InvalidOperationException($"Object '{Id}' is not in a scene.");
}
