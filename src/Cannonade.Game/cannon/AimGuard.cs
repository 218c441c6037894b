namespace Cannonade.Game.Cannon;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>
/// Keeps the cannon's aim honest around <see cref="CannonScript"/>, which it never touches (scene type
/// "AimGuard", listed before the cannon script on the cannon's template). When the cannon starts, the
/// spent cannon and its preview dots go. While the player aims, it watches for the aim ending without a
/// release: the press cancelled (a pause, the window losing focus) or the pointer dragged back onto the
/// cannon after leaving it. Then it removes this cannon and its unfired ball and raises
/// <see cref="CancelEvent"/> on <see cref="Level"/>, whose rules put a fresh cannon in its place: the
/// shot is not spent, and the cannon script never sees a release. Main thread only.
/// </summary>
public sealed class AimGuard : Behaviour
{
    private readonly GraphRuntime graphs;
    private CannonScript? cannon;
    private bool aiming;
    private bool fired;
    private bool leftCannon;
    private int pressNumber;

    /// <summary>Creates the guard, raising its event through <paramref name="graphs"/>.</summary>
    public AimGuard(GraphRuntime graphs) => this.graphs = graphs;

    /// <summary>The object told when an aim is cancelled (the level's rules); null tells no one.</summary>
    [SceneField("level")]
    public SceneObject? Level { get; set; }

    /// <summary>The custom event raised on <see cref="Level"/> when an aim is cancelled.</summary>
    [SceneField("cancelEvent", MaximumLength = 100)]
    public string CancelEvent { get; set; } = "Aim Cancelled";

    /// <summary>How near the cannon, in world units, the pointer cancels an aim once it has been further.</summary>
    [SceneField("cancelRadius", Minimum = 0.05, Maximum = 100)]
    public float CancelRadius { get; set; } = 0.7f;

    /// <summary>True while the player holds an aim this guard watches.</summary>
    public bool IsAiming => aiming;

    /// <inheritdoc />
    protected override void Start()
    {
        cannon = SceneObject.GetComponent<CannonScript>();
        var objects = Scene.Objects;
        var pointTemplate = cannon?.TrajectoryPointPrefeb?.Id;
        for (var i = 0; i < objects.Count; i++)
        {
            var other = objects[i];
            if (!ReferenceEquals(other, SceneObject) && !other.IsDestroyed
                && (other.TemplateId == SceneObject.TemplateId || (pointTemplate is not null && other.TemplateId == pointTemplate)))
            {
                Scene.Destroy(other);
            }
        }
    }

    /// <inheritdoc />
    protected override void HandlePointer()
    {
        // The pointer pass runs under the game's pause too, so a pause ends the aim before play goes on.
        if (aiming && PressEnded())
        {
            Cancel();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (fired)
        {
            return;
        }

        var input = Scene.Input;
        if (input.WentDown(0))
        {
            aiming = true;
            leftCannon = false;
            pressNumber = input.PressNumber;
        }
        else if (input.WentUp(0) && aiming)
        {
            aiming = false;
            fired = true;
            return;
        }

        if (!aiming)
        {
            return;
        }

        var pointer = Scene.MainCamera.ScreenToWorld(input.Position);
        var position = SceneObject.Position;
        var near = Vector2.Distance(new Vector2(pointer.X, pointer.Y), new Vector2(position.X, position.Y)) <= CancelRadius;
        if (!near)
        {
            leftCannon = true;
        }
        else if (leftCannon)
        {
            Scene.Input.CancelPress();
            Cancel();
        }
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (AimGuard)base.CopyForInstance();
        copy.cannon = null;
        copy.aiming = false;
        copy.fired = false;
        copy.leftCannon = false;
        return copy;
    }

    private bool PressEnded()
    {
        var input = Scene.Input;
        return input.PressNumber != pressNumber || (!input.IsPressOpen && !input.WentUp(0));
    }

    private void Cancel()
    {
        aiming = false;
        fired = true;
        var ballTemplate = cannon?.BallPrefb?.Id;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            // The press made the ball and left it off until the release: the only unfired copy is this aim's.
            var other = objects[i];
            if (ballTemplate is not null && other.TemplateId == ballTemplate && !other.IsActive && !other.IsDestroyed)
            {
                Scene.Destroy(other);
            }
        }

        Scene.Destroy(SceneObject);
        if (Level is not null && CancelEvent.Length > 0)
        {
            graphs.RaiseCustomEvent(Level, CancelEvent, []);
        }
    }
}
