namespace Cannonade.Engine.Components;

using Cannonade.Engine.Scenes;

/// <summary>
/// A component with game logic. Lifecycle, kept by the game loop: created, scene fields set, then
/// <see cref="Start"/> once before the first frame in which its object is active, then
/// <see cref="HandlePointer"/> and <see cref="Update"/> once per frame while the object is active. All hooks run on the main thread.
/// A hook that throws is logged once at error level and the behaviour gets no further hooks; the
/// frame and the game go on.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool HasStarted { get; set; }

    // Set when a hook threw: the loop and the physics call none of its hooks again.
    internal bool HasFailed { get; set; }

    /// <summary>The scene the behaviour's object lives in.</summary>
    protected Scene Scene => SceneObject.Scene;

    /// <summary>Called once, before the behaviour's first <see cref="Update"/>.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>
    /// The pointer pass: called once per frame after the pending <see cref="Start"/> hooks and before
    /// any <see cref="Update"/>, newest behaviour first (what is drawn on top answers first). A
    /// behaviour that takes the pointer (a button) claims it here with <see cref="Input.PointerInput.Claim"/>,
    /// so the per-frame hooks after it no longer see the press.
    /// </summary>
    protected internal virtual void HandlePointer()
    {
    }

    /// <summary>Called once per frame, after every pending <see cref="Start"/> of that frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called after a physics step in which this object's collider first touched another solid collider.</summary>
    protected internal virtual void OnContactEnter(SceneObject other)
    {
    }

    /// <summary>Called after a physics step in which this object's collider first overlapped a trigger, or its trigger was first overlapped.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject other)
    {
    }

    /// <inheritdoc />
    protected internal override Component CopyForInstance()
    {
        var copy = (Behaviour)base.CopyForInstance();
        copy.HasStarted = false;
        return copy;
    }
}
