namespace Cannonade.Sweeping;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Game.Levels;
using Cannonade.Session;

/// <summary>
/// Plays one first shot of a level headless: pressed on the aim pixel a few frames after the start,
/// released there two frames later, as a player's quick flick would. The run stops as soon as the
/// outcome is known: every target down (a first-shot win), or the shot over without it (the next
/// cannon made, or the revive offer or failed panel up).
/// </summary>
internal sealed class FirstShotPlay : IFrameHost
{
    /// <summary>The press comes on this frame: the level's first cannon stands from frame 0, and the player looks first.</summary>
    public const int PressFrame = 4;

    /// <summary>The release comes this many frames after the press, on the same pixel.</summary>
    public const int HoldFrames = 2;

    // Longer than any shot may last (a level's shotSeconds is at most 120 s, the levels use 10).
    private const int MaximumFrames = 60 * 20;

    private readonly GameSession session;
    private readonly Vector2 aim;
    private readonly CancellationToken cancel;
    private readonly List<Target> targets = [];

    private FirstShotPlay(GameSession session, Vector2 aim, CancellationToken cancel)
    {
        this.session = session;
        this.aim = aim;
        this.cancel = cancel;
        foreach (var sceneObject in session.Scene.Objects)
        {
            if (sceneObject.GetComponent<Target>() is { } target)
            {
                targets.Add(target);
            }
        }
    }

    /// <summary>True once every target is down.</summary>
    public bool Won { get; private set; }

    public bool IsClosing => Won || ShotOver() || cancel.IsCancellationRequested;

    /// <summary>Whether the first shot from <paramref name="aim"/> (virtual pixels) wins <paramref name="scenePath"/> on a <paramref name="screenSize"/> screen; a cancelled token ends the play at the next frame.</summary>
    public static bool Wins(string scenePath, Vector2 screenSize, Vector2 aim, CancellationToken cancel = default)
    {
        using var session = GameSession.Start(scenePath, screenSize, logToConsole: false, feedback: false);
        var play = new FirstShotPlay(session, aim, cancel);
        new FrameDriver(session, trace: null).Run(play, MaximumFrames);
        return play.Won;
    }

    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        adActions.Clear();
        Won = targets.Count > 0 && targets.TrueForAll(target => target.IsDown);
        var sample = new PointerSample(aim, frame == PressFrame, frame == PressFrame + HoldFrames);
        return new FrameInput(sample, ElapsedSeconds: null, HostHidden: false);
    }

    public void Draw()
    {
    }

    public void Present()
    {
    }

    private bool ShotOver()
    {
        // The second cannon is made once the first shot is over, its ball at rest or gone, and the level goes on.
        var scene = session.Scene;
        return scene.Find("cannon#2") is not null || scene.Find("revivePanel") is { IsActive: true } || scene.Find("failedPanel") is { IsActive: true };
    }
}
