namespace Cannonade.Game.Destruction;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Levels;
using Cannonade.Graphs;

/// <summary>
/// The level's score (scene type "Score", on the level's rules object): the points of every block
/// the <see cref="Breakage"/> broke, <see cref="TargetPoints"/> for each target down, and, once the
/// level is won, <see cref="ShotBonus"/> for each shot left (<see cref="Final"/>). Stars come from
/// the score thresholds. Each target down raises <see cref="EarnedEvent"/> on its object with the
/// target and its points, for the pop-up (a broken block's own event carries its points); the event
/// is in the trace. Main thread only.
/// </summary>
public sealed class Score(GraphRuntime graphs) : Behaviour
{
    /// <summary>The event raised when points are earned.</summary>
    public const string EarnedEvent = "Points Earned";

    private readonly List<Target> targets = [];
    private readonly List<bool> counted = [];
    private readonly object?[] eventArguments = new object?[2];

    /// <summary>The breakage whose broken blocks score; null scores targets only.</summary>
    [SceneField("breakage")]
    public SceneObject? Breakage { get; set; }

    /// <summary>Points for each target down.</summary>
    [SceneField("targetPoints", Minimum = 0, Maximum = 1_000_000)]
    public int TargetPoints { get; set; } = 5000;

    /// <summary>Points for each shot left when the level is won.</summary>
    [SceneField("shotBonus", Minimum = 0, Maximum = 1_000_000)]
    public int ShotBonus { get; set; } = 10000;

    /// <summary>The score for one star.</summary>
    [SceneField("oneStar", Minimum = 0, Maximum = 100_000_000)]
    public int OneStar { get; set; }

    /// <summary>The score for two stars.</summary>
    [SceneField("twoStars", Minimum = 0, Maximum = 100_000_000)]
    public int TwoStars { get; set; }

    /// <summary>The score for three stars.</summary>
    [SceneField("threeStars", Minimum = 0, Maximum = 100_000_000)]
    public int ThreeStars { get; set; }

    /// <summary>The points earned so far, without the bonus for shots left.</summary>
    public int Points { get; private set; }

    /// <summary>The points from broken blocks so far.</summary>
    public int BlockPoints { get; private set; }

    /// <summary>The points from targets down so far.</summary>
    public int TargetsPoints { get; private set; }

    /// <summary>The score of a won level with <paramref name="shotsLeft"/> shots left.</summary>
    public int Final(int shotsLeft) => Points + (Math.Max(0, shotsLeft) * ShotBonus);

    /// <summary>Whether the level sets score thresholds for its stars (a three-star score above 0).</summary>
    public bool HasThresholds => ThreeStars > 0;

    /// <summary>
    /// Stars for a win scoring <paramref name="score"/>: 1 below <see cref="TwoStars"/>, 2 below
    /// <see cref="ThreeStars"/>, 3 from it. A win always earns one star, whatever <see cref="OneStar"/> says.
    /// </summary>
    public int StarsFor(int score) => score >= ThreeStars ? 3 : score >= TwoStars ? 2 : 1;

    /// <summary>Counts what was earned since the last frame (the game loop calls it; tests may too).</summary>
    public void Tally()
    {
        // Each break's own event carries its points for the pop-up; the score reads the running total.
        if (Breakage?.GetComponent<Breakage>() is { } breakage && breakage.Points != BlockPoints)
        {
            Points += breakage.Points - BlockPoints;
            BlockPoints = breakage.Points;
        }

        for (var i = 0; i < targets.Count; i++)
        {
            if (!counted[i] && targets[i].IsDown)
            {
                counted[i] = true;
                TargetsPoints += TargetPoints;
                Points += TargetPoints;
                Earned(targets[i].SceneObject, TargetPoints);
            }
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var sceneObject in Scene.Objects)
        {
            if (!sceneObject.IsDestroyed && sceneObject.GetComponent<Target>() is { } target)
            {
                targets.Add(target);
                counted.Add(target.IsDown);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update() => Tally();

    /// <inheritdoc />
    protected override Component CopyForInstance() => new Score(graphs)
    {
        Breakage = Breakage,
        TargetPoints = TargetPoints,
        ShotBonus = ShotBonus,
        OneStar = OneStar,
        TwoStars = TwoStars,
        ThreeStars = ThreeStars,
    };

    private void Earned(SceneObject where, int points)
    {
        eventArguments[0] = where;
        eventArguments[1] = (double)points;
        graphs.RaiseCustomEvent(SceneObject, EarnedEvent, eventArguments);
    }
}
