namespace Cannonade.Game.Ui;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>
/// Shows a new player the drag (scene type "DragHint"): its object, a pointer mark, glides from
/// <see cref="From"/> to <see cref="To"/> (world units) and starts again, each glide taking
/// <see cref="Seconds"/> of game time with a short rest at each end, until a copy of <see cref="Ball"/>
/// is in flight; then it turns its object off for good. Main thread only.
/// </summary>
public sealed class DragHint : Behaviour
{
    private const float RestShare = 0.25f;
    private float elapsed;

    /// <summary>Where the glide starts: on the cannon, where a press begins.</summary>
    [SceneField("from", Minimum = -10_000, Maximum = 10_000)]
    public Vector2 From { get; set; }

    /// <summary>Where the glide ends: an aim that makes a fair first shot.</summary>
    [SceneField("to", Minimum = -10_000, Maximum = 10_000)]
    public Vector2 To { get; set; }

    /// <summary>Game seconds from one start of the glide to the next.</summary>
    [SceneField("seconds", Minimum = 0.2, Maximum = 60)]
    public float Seconds { get; set; } = 1.6f;

    /// <summary>The ball's template: once a copy flies, the player has the idea.</summary>
    [SceneField("ball")]
    public SceneObject? Ball { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Ball is not null && BallInFlight())
        {
            SceneObject.SetActive(false);
            return;
        }

        elapsed = (elapsed + Scene.Clock.DeltaTime) % Seconds;
        // Rest at the cannon, glide out, rest at the aim: an eased share of the way.
        var share = Math.Clamp(((elapsed / Seconds) - (RestShare * 0.5f)) / (1f - RestShare), 0f, 1f);
        var eased = share * share * (3f - (2f * share));
        var place = Vector2.Lerp(From, To, eased);
        SceneObject.Position = new Vector3(place.X, place.Y, SceneObject.Position.Z);
    }

    private bool BallInFlight()
    {
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].TemplateId == Ball!.Id && objects[i].IsActive && !objects[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
