namespace Cannonade.Game.Levels;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>
/// Something the player must knock down (scene type "Target"). It is down once a copy of
/// <see cref="Ball"/> touches its own solid body (a trigger around it counts for nothing: a near miss
/// is a miss), or once it has left its starting place: moved further than
/// <see cref="Tolerance"/> or turned more than <see cref="ToppleDegrees"/> from where it started.
/// Going down happens once: its renderer takes <see cref="DownColor"/> and the custom event
/// <see cref="DownEvent"/> is raised on <see cref="Level"/> with the target as its argument. Main thread only.
/// </summary>
public sealed class Target : Behaviour
{
    private readonly GraphRuntime graphs;
    private Vector3 startPosition;
    private float startDegrees;

    /// <summary>Creates the target, raising its event through <paramref name="graphs"/>.</summary>
    public Target(GraphRuntime graphs) => this.graphs = graphs;

    /// <summary>The ball's template: a touch by any copy of it knocks the target down. Null: only moving counts.</summary>
    [SceneField("ball")]
    public SceneObject? Ball { get; set; }

    /// <summary>The object told when the target goes down (the level's rules); null tells no one.</summary>
    [SceneField("level")]
    public SceneObject? Level { get; set; }

    /// <summary>The event a target raises unless its scene names another.</summary>
    public const string DefaultDownEvent = "Target Down";

    /// <summary>The custom event raised on <see cref="Level"/>.</summary>
    [SceneField("downEvent", MaximumLength = 100)]
    public string DownEvent { get; set; } = DefaultDownEvent;

    /// <summary>How far, in world units, the target may be pushed before it counts as down.</summary>
    [SceneField("tolerance", Minimum = 0.001, Maximum = 1000)]
    public float Tolerance { get; set; } = 0.3f;

    /// <summary>How far, in degrees about z, the target may tilt before it counts as toppled.</summary>
    [SceneField("toppleDegrees", Minimum = 1, Maximum = 180)]
    public float ToppleDegrees { get; set; } = 30f;

    /// <summary>The renderer's colour once down, so the player sees what is left to hit.</summary>
    [SceneField("downColor")]
    public RgbaColor DownColor { get; set; } = new(110, 110, 110, 255);

    /// <summary>
    /// The impact (impulse) that downs the target, summed over its hits; a lighter knock only wobbles
    /// it. 0, the default, keeps the touch rule instead: any touch by <see cref="Ball"/> downs it.
    /// </summary>
    [SceneField("health", Minimum = 0, Maximum = 1_000_000)]
    public float Health { get; set; }

    /// <summary>
    /// How fast, in degrees a second, a knock just short of <see cref="Health"/> sets the target
    /// rocking away from the blow; lighter knocks rock it less. The default rocks a level's 0.5 by 1.2
    /// target about 10 degrees onto its edge, and it settles back, well short of toppling.
    /// </summary>
    [SceneField("wobbleDegrees", Minimum = 0, Maximum = 720)]
    public float WobbleDegrees { get; set; } = 60f;

    /// <summary>The impact taken so far (only with a <see cref="Health"/>).</summary>
    public float Damage { get; private set; }

    /// <summary>How many knocks it has taken that did not down it; the host wobbles it at each.</summary>
    public int Knocks { get; private set; }

    /// <summary>True once the target has gone down; it never stands up again.</summary>
    public bool IsDown { get; private set; }

    /// <summary>
    /// Takes a hit of <paramref name="impulse"/> at <paramref name="point"/>: with a <see cref="Health"/>,
    /// enough hits down it, and a lighter one rocks it away from the blow (see <see cref="WobbleDegrees"/>).
    /// </summary>
    public void TakeHit(float impulse, Vector3 point)
    {
        TakeHit(impulse);
        if (!IsDown && Health > 0f && SceneObject.GetComponent<Cannonade.Engine.Physics.RigidBody>() is { } body)
        {
            // Struck left of its middle it tips right (clockwise, negative about z) onto its bottom
            // right edge, and the other way: a turn about that edge, which the ground does not stop.
            var away = point.X < SceneObject.Position.X ? -1f : 1f;
            var turn = away * WobbleDegrees * MathF.PI / 180f * MathF.Min(1f, impulse / Health);
            var half = (SceneObject.GetComponent<Cannonade.Engine.Physics.BoxCollider>()?.Size ?? Vector3.One) / 2f;
            var fromEdge = new Vector2(away * half.X, half.Y);
            body.AngularVelocity += new Vector3(0f, 0f, turn);
            body.Velocity += new Vector3(-turn * fromEdge.Y, turn * fromEdge.X, 0f);
        }
    }

    /// <summary>Takes a hit of <paramref name="impulse"/>: with a <see cref="Health"/>, enough hits down it and lighter ones only count as knocks.</summary>
    public void TakeHit(float impulse)
    {
        if (IsDown || Health <= 0f)
        {
            return;
        }

        Damage += impulse;
        if (Damage >= Health)
        {
            GoDown();
        }
        else
        {
            Knocks++;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        startPosition = SceneObject.Position;
        startDegrees = SceneObject.Rotation.Z;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (IsDown)
        {
            return;
        }

        var moved = Vector3.Distance(SceneObject.Position, startPosition) > Tolerance;
        var turn = MathF.IEEERemainder(SceneObject.Rotation.Z - startDegrees, 360f);
        if (moved || MathF.Abs(turn) > ToppleDegrees)
        {
            GoDown();
        }
    }

    /// <inheritdoc />
    protected override void OnContactEnter(SceneObject other) => TouchedBy(other);

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (Target)base.CopyForInstance();
        copy.IsDown = false;
        copy.Damage = 0f;
        copy.Knocks = 0;
        return copy;
    }

    private void TouchedBy(SceneObject other)
    {
        if (!IsDown && Health <= 0f && Ball is not null && other.TemplateId == Ball.Id)
        {
            GoDown();
        }
    }

    private void GoDown()
    {
        IsDown = true;
        if (SceneObject.GetComponent<Renderer>() is { } renderer)
        {
            renderer.Color = DownColor;
        }

        if (Level is not null && DownEvent.Length > 0)
        {
            graphs.RaiseCustomEvent(Level, DownEvent, [SceneObject]);
        }
    }
}
