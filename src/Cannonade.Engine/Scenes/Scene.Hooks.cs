namespace Cannonade.Engine.Scenes;

using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;

/// <summary>The scene's passes over its behaviours each frame: starts (only when one waits), pointer hooks top-drawn first, then updates.</summary>
public sealed partial class Scene
{
    internal void RunStartHooks()
    {
        if (!startsWaiting)
        {
            return;
        }

        startsWaiting = false;
        runningStarts = true;
        try
        {
            // Behaviours joining during the pass wait for the next frame, as they always have.
            var count = unstarted.Count;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var behaviour = unstarted[i];
                var owner = behaviour.SceneObject;
                if (behaviour.HasStarted || behaviour.HasFailed || owner.IsDestroyed)
                {
                    continue;
                }

                if (!owner.IsActive)
                {
                    unstarted[kept++] = behaviour;
                    continue;
                }

                behaviour.HasStarted = true;
                BehaviourHooks.Start(behaviour);
            }

            unstarted.RemoveRange(kept, count - kept);
        }
        finally
        {
            runningStarts = false;
        }
    }

    /// <summary>An object of this scene was turned on: its behaviours that have not started start in the next start pass.</summary>
    internal void NoteActivated() => startsWaiting = true;

    internal void RunPointerHooks()
    {
        for (var i = behaviours.Count - 1; i >= 0; i--)
        {
            var behaviour = behaviours[i];
            var owner = behaviour.SceneObject;
            if (behaviour.HasStarted && !behaviour.HasFailed && owner.IsActive && !owner.IsDestroyed)
            {
                BehaviourHooks.HandlePointer(behaviour);
            }
        }
    }

    internal void RunUpdateHooks()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            var owner = behaviour.SceneObject;
            if (behaviour.HasStarted && !behaviour.HasFailed && owner.IsActive && !owner.IsDestroyed)
            {
                BehaviourHooks.Update(behaviour);
            }
        }
    }
}
