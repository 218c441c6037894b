namespace Cannonade.Engine.Loop;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;

/// <summary>
/// Calls behaviour hooks so that one failing behaviour cannot end the game: a hook that throws is
/// logged once at error level, naming the object, the component and the hook, and the behaviour is
/// disabled (<see cref="Behaviour.HasFailed"/>); the caller's frame goes on. Passing the
/// live-object bound is the scene's failure, not the behaviour's, so it ends the run. The scene's
/// <see cref="Scene.PhaseObserver"/>, when set, is told around every hook. Main thread only.
/// </summary>
internal static class BehaviourHooks
{
    public static void Start(Behaviour behaviour)
    {
        var observer = behaviour.SceneObject.Scene.PhaseObserver;
        observer?.HookBegan(behaviour);
        try
        {
            behaviour.Start();
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, nameof(Behaviour.Start), exception);
        }
        finally
        {
            observer?.HookEnded(behaviour);
        }
    }

    public static void HandlePointer(Behaviour behaviour)
    {
        try
        {
            behaviour.HandlePointer();
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, nameof(Behaviour.HandlePointer), exception);
        }
    }

    public static void Update(Behaviour behaviour)
    {
        var observer = behaviour.SceneObject.Scene.PhaseObserver;
        observer?.HookBegan(behaviour);
        try
        {
            behaviour.Update();
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, nameof(Behaviour.Update), exception);
        }
        finally
        {
            observer?.HookEnded(behaviour);
        }
    }

    public static void ContactEnter(Behaviour behaviour, SceneObject other)
    {
        var observer = behaviour.SceneObject.Scene.PhaseObserver;
        observer?.HookBegan(behaviour);
        try
        {
            behaviour.OnContactEnter(other);
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, nameof(Behaviour.OnContactEnter), exception);
        }
        finally
        {
            observer?.HookEnded(behaviour);
        }
    }

    public static void TriggerEnter(Behaviour behaviour, SceneObject other)
    {
        var observer = behaviour.SceneObject.Scene.PhaseObserver;
        observer?.HookBegan(behaviour);
        try
        {
            behaviour.OnTriggerEnter(other);
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, nameof(Behaviour.OnTriggerEnter), exception);
        }
        finally
        {
            observer?.HookEnded(behaviour);
        }
    }

    private static void Disable(Behaviour behaviour, string hook, Exception exception)
    {
        behaviour.HasFailed = true;
        var owner = behaviour.SceneObject;
        // One line, without the stack: the message names where to look, and the game carries on.
        owner.Scene.Log.LogError(
            $"Object '{owner.Id}': component {behaviour.GetType().Name} failed in {hook} ({exception.GetType().Name}: {exception.Message}); it is disabled and the game goes on");
    }
}
