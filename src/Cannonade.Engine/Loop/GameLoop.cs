namespace Cannonade.Engine.Loop;

using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;

/// <summary>
/// Runs frames in a fixed order: (1) sample the pointer, (2) platform ticks and the main-thread
/// queue, (3) start hooks of behaviours not yet started, the pointer pass (buttons claim presses),
/// then per-frame hooks, in scene order,
/// (4) fixed 1/60 s physics steps with contact reports, (5) end of frame: destroyed objects leave,
/// a requested scene load takes place. Drawing is the host's, after the frame. Main thread only.
/// </summary>
public sealed class GameLoop
{
    /// <summary>The most simulated time one frame may cover, so a stall or a minimise does not make physics jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly SceneLoader loader;
    private readonly List<Action<float>> platformTicks = [];
    // Made once: a method group passed at each load would be a new delegate each time.
    private readonly Func<string, SceneObject?> findPersistent;
    private double accumulator;
    private bool wasPaused;

    /// <summary>Creates a loop over <paramref name="scene"/>, loading scene changes through <paramref name="loader"/>.</summary>
    public GameLoop(Scene scene, SceneLoader loader)
    {
        Scene = scene;
        this.loader = loader;
        findPersistent = scene.FindPersistent;
    }

    /// <summary>The scene the loop runs.</summary>
    public Scene Scene { get; }

    /// <summary>
    /// While set, frames run only the platform ticks and the main-thread queue: no pointer presses,
    /// no hooks, no physics, and the game clock stands still (a full-screen ad is showing).
    /// </summary>
    public bool SimulationPaused { get; set; }

    /// <summary>
    /// Told around the frame's physics steps and every behaviour hook, so the host can time them;
    /// null (the default) tells no one. It only watches, so setting it never changes the simulation.
    /// </summary>
    public IFramePhaseObserver? PhaseObserver
    {
        get => Scene.PhaseObserver;
        set => Scene.PhaseObserver = value;
    }

    /// <summary>Set when the last frame had more simulated time due than it could take.</summary>
    public bool RunningSlowly { get; private set; }

    /// <summary>
    /// Adds work that runs every frame just before the main-thread queue, with the frame's elapsed
    /// seconds (also while paused): platform services that post to the queue tick here.
    /// </summary>
    public void AddPlatformTick(Action<float> tick) => platformTicks.Add(tick);

    /// <summary>Runs one frame with exactly one physics step: the headless and test entry.</summary>
    public void RunFrame(in PointerSample pointer) => RunFrame(pointer, PhysicsWorld.FixedStep, fixedSteps: 1);

    /// <summary>
    /// Runs one frame covering <paramref name="elapsedSeconds"/> of real time (capped at
    /// <see cref="MaxFrameSeconds"/>), with as many fixed physics steps as are due.
    /// </summary>
    public void RunFrame(in PointerSample pointer, float elapsedSeconds)
    {
        var elapsed = Math.Clamp(elapsedSeconds, 0f, MaxFrameSeconds);
        RunningSlowly = elapsedSeconds > MaxFrameSeconds;
        if (!SimulationPaused)
        {
            accumulator += elapsed;
        }

        // A hair of slack so that float frame times that add up to whole steps count as whole steps.
        var steps = (int)((accumulator + 1e-6) / PhysicsWorld.FixedStep);
        accumulator -= steps * (double)PhysicsWorld.FixedStep;
        RunFrame(pointer, elapsed, steps);
    }

    /// <summary>Runs <paramref name="count"/> headless frames with the pointer held where it is and no presses.</summary>
    public void RunFrames(int count)
    {
        var idle = new PointerSample(new System.Numerics.Vector2(Scene.Input.Position.X, Scene.Input.Position.Y), false, false);
        for (var i = 0; i < count; i++)
        {
            RunFrame(idle);
        }
    }

    private void RunFrame(in PointerSample pointer, float elapsed, int fixedSteps)
    {
        var simulated = !SimulationPaused;
        Scene.Clock.BeginFrame(elapsed, simulated && !Scene.IsPaused);
        // A press held across the game's pause (Esc, focus loss) ends there: it never releases into the other state.
        CancelPressOnPauseChange();
        if (simulated)
        {
            Scene.Input.BeginFrame(pointer, elapsed);
        }
        else
        {
            Scene.Input.BeginFrameWithoutInput();
        }

        for (var i = 0; i < platformTicks.Count; i++)
        {
            platformTicks[i](elapsed);
        }

        Scene.MainThread.RunPending(Scene.Log);

        if (simulated && !SimulationPaused)
        {
            // Start hooks run under the game's own pause too: a pause overlay shown while paused must
            // start before its buttons can answer.
            var playing = !Scene.IsPaused;
            Scene.RunStartHooks();
            Scene.RunPointerHooks();
            // A button in the pointer pass may have paused the game.
            if (playing && !Scene.IsPaused)
            {
                Scene.RunUpdateHooks();
                var observer = Scene.PhaseObserver;
                observer?.PhysicsBegan();
                for (var i = 0; i < fixedSteps; i++)
                {
                    Scene.Physics.Step();
                }

                observer?.PhysicsEnded();
            }
        }

        CancelPressOnPauseChange();
        Scene.RemoveDestroyed();
        if (Scene.PendingLoad is { } path)
        {
            Scene.Load(loader.Load(path, relativeTo: Scene.Path, survivors: findPersistent));
            // The press that asked for the load, and the second half of a double-click, stay in the old scene.
            Scene.Input.BeginQuiet();
            wasPaused = Scene.IsPaused;
        }
    }

    private void CancelPressOnPauseChange()
    {
        if (Scene.IsPaused != wasPaused)
        {
            wasPaused = Scene.IsPaused;
            Scene.Input.CancelPress();
        }
    }
}
