namespace Cannonade.Engine.Loop;

using Cannonade.Engine.Components;

/// <summary>
/// Watches the parts of a frame a host times: the fixed physics steps, and every behaviour hook
/// (start, per-frame, contact, trigger). Calls come in pairs on the main thread inside
/// <see cref="GameLoop.RunFrame(in Input.PointerSample)"/>; hooks run outside physics or nested
/// inside it (contacts and triggers), never inside one another. It only watches: it must not change
/// the scene, and it is called for every hook of every frame, so it must be cheap and allocate nothing.
/// </summary>
public interface IFramePhaseObserver
{
    /// <summary>The frame's physics steps begin.</summary>
    void PhysicsBegan();

    /// <summary>The frame's physics steps, with their contact and trigger hooks, have ended.</summary>
    void PhysicsEnded();

    /// <summary>A hook of <paramref name="behaviour"/> is about to run.</summary>
    void HookBegan(Behaviour behaviour);

    /// <summary>The hook of <paramref name="behaviour"/> has returned or failed.</summary>
    void HookEnded(Behaviour behaviour);
}
