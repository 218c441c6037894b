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
    public static void Start(Behaviour behaviour) =>
        Call(behaviour, nameof(Behaviour.Start), static (target, _) => target.Start(), (SceneObject?)null, timed: true);

    // Untimed: the pointer pass (buttons claiming presses) is booked as the loop's own time.
    public static void HandlePointer(Behaviour behaviour) =>
        Call(behaviour, nameof(Behaviour.HandlePointer), static (target, _) => target.HandlePointer(), (SceneObject?)null, timed: false);

    public static void Update(Behaviour behaviour) =>
        Call(behaviour, nameof(Behaviour.Update), static (target, _) => target.Update(), (SceneObject?)null, timed: true);

    public static void ContactEnter(Behaviour behaviour, SceneObject other) =>
        Call(behaviour, nameof(Behaviour.OnContactEnter), static (target, with) => target.OnContactEnter(with), other, timed: true);

    public static void TriggerEnter(Behaviour behaviour, SceneObject other) =>
        Call(behaviour, nameof(Behaviour.OnTriggerEnter), static (target, with) => target.OnTriggerEnter(with), other, timed: true);

    // The hooks are static lambdas, cached once, so a call allocates nothing.
    private static void Call<TArgument>(Behaviour behaviour, string hook, Action<Behaviour, TArgument> call, TArgument argument, bool timed)
    {
        var observer = timed ? behaviour.SceneObject.Scene.PhaseObserver : null;
        observer?.HookBegan(behaviour);
        try
        {
            call(behaviour, argument);
        }
        catch (Exception exception) when (exception is not LiveObjectLimitException)
        {
            Disable(behaviour, hook, exception);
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
