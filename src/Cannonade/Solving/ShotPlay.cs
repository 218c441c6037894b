namespace Cannonade.Solving;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Game.Destruction;
using Cannonade.Game.Levels;
using Cannonade.Session;

/// <summary>
/// Plays a level headless with a list of release points, one per shot: each shot is pressed three
/// frames after its cannon appears and released two frames later, on the same screen pixel. Runs
/// without a trace and stops once the level is won, failed or out of cannons, so a search can try
/// many aims quickly: no sound or effects either, which a proof does not look at. A cancelled token
/// ends the play at the next frame. The input lines it played are kept as an input script that
/// replays the run.
/// </summary>
internal sealed class ShotPlay : IFrameHost
{
    private const int PressDelay = 3;
    private const int HoldFrames = 2;
    private const int MaxFrames = 3000;

    private readonly GameSession session;
    private readonly IReadOnlyList<Vector2> aims;
    private readonly CancellationToken cancel;
    private readonly List<string> script = [];
    private readonly List<Target> targets = [];
    private SceneObject? firedCannon;
    private long pressFrame = -1;
    private int shotsFired;
    private Vector2 pointer;
    private readonly Score? score;
    private int? breakPointsAtWin;

    private ShotPlay(GameSession session, IReadOnlyList<Vector2> aims, CancellationToken cancel)
    {
        this.session = session;
        this.aims = aims;
        this.cancel = cancel;
        foreach (var sceneObject in session.Scene.Objects)
        {
            if (sceneObject.GetComponent<Target>() is { } target)
            {
                targets.Add(target);
            }

            score ??= sceneObject.GetComponent<Score>();
        }
    }

    public bool IsClosing => IsWon || IsOver || cancel.IsCancellationRequested;

    // Decided once every target is down: the complete panel follows, and waiting for it proves nothing more.
    private bool IsWon => (targets.Count > 0 && targets.TrueForAll(target => target.IsDown)) || IsActive(GameObjects.CompletePanel);

    private bool IsOver => IsActive(GameObjects.FailedPanel) || IsActive(GameObjects.RevivePanel);

    /// <summary>Plays the level scene file <paramref name="scenePath"/> with one shot per aim, in screen pixels.</summary>
    public static ShotOutcome Play(string scenePath, IReadOnlyList<Vector2> aims, CancellationToken cancel = default)
    {
        using var session = GameSession.Start(scenePath, new Vector2(1280, 720), logToConsole: false, feedback: false);
        var play = new ShotPlay(session, aims, cancel);
        var driver = new FrameDriver(session, trace: null);
        driver.Run(play, MaxFrames);
        // The play closes on the frame the last target goes down, before another frame could note it.
        play.NoteBreaksAtWin();
        return new ShotOutcome(play.IsWon && !cancel.IsCancellationRequested, play.shotsFired, play.targets.Count(t => t.IsDown), play.targets.Count, play.script, driver.FramesCompleted, play.breakPointsAtWin ?? 0);
    }

    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        adActions.Clear();
        NoteBreaksAtWin();
        var down = false;
        var up = false;
        if (pressFrame < 0 && shotsFired < aims.Count && FreshCannon() is { } cannon)
        {
            firedCannon = cannon;
            pressFrame = frame + PressDelay;
        }

        if (frame == pressFrame)
        {
            pointer = aims[shotsFired];
            down = true;
            script.Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "x": {{pointer.X}}, "y": {{pointer.Y}}, "down": true}"""));
        }
        else if (frame == pressFrame + HoldFrames)
        {
            up = true;
            script.Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "up": true}"""));
            shotsFired++;
            pressFrame = -1;
        }

        return new FrameInput(new PointerSample(pointer, down, up), ElapsedSeconds: null, HostHidden: false);
    }

    public void Draw()
    {
    }

    public void Present()
    {
    }

    // The level's score counts the breaks up to the moment the last target goes down; those after it earn nothing.
    private void NoteBreaksAtWin()
    {
        if (breakPointsAtWin is null && targets.Count > 0 && targets.TrueForAll(t => t.IsDown))
        {
            breakPointsAtWin = score?.BlockPoints ?? 0;
        }
    }

    private SceneObject? FreshCannon() =>
        session.Scene.Objects.FirstOrDefault(o => o.TemplateId == GameObjects.CannonTemplate && !o.IsDestroyed && !o.IsTemplate && !ReferenceEquals(o, firedCannon));

    private bool IsActive(string id) => session.Scene.Find(id) is { IsActive: true, IsDestroyed: false };
}
