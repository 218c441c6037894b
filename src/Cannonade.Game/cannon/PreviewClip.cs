namespace Cannonade.Game.Cannon;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Ends the cannon's trajectory preview where the ball would first touch something solid (scene type
/// "PreviewClip", listed after <see cref="CannonScript"/> on the cannon's template, whose dots it only
/// hides): each frame the preview shows, the path from the cannon through the dots is swept with the
/// ball's radius against every active solid collider, in the plane of play, and the dots from the first
/// touch on are hidden. The preview then never runs through a wall or under the ground. Main thread only.
/// </summary>
public sealed class PreviewClip : Behaviour
{
    // Each gap between two dots is checked at this many points, so a wall thinner than the gap is not jumped.
    private const int SamplesPerGap = 6;

    private List<Renderer> dots = [];
    private float ballRadius;
    private string? ballTemplate;

    /// <summary>How many dots showed after the last clip.</summary>
    public int VisibleDots { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        dots.Clear();
        var cannon = SceneObject.GetComponent<CannonScript>();
        var pointTemplate = cannon?.TrajectoryPointPrefeb?.Id;
        ballRadius = cannon?.BallPrefb?.GetComponent<SphereCollider>()?.Radius ?? 0f;
        ballTemplate = cannon?.BallPrefb?.Id;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            // The cannon script made its dots in its start, just before this one: the live copies are its own.
            if (pointTemplate is not null && objects[i].TemplateId == pointTemplate && !objects[i].IsDestroyed
                && objects[i].GetComponent<Renderer>() is { } renderer)
            {
                dots.Add(renderer);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (dots.Count == 0 || !dots[0].Enabled || dots[0].SceneObject.IsDestroyed)
        {
            return;
        }

        var from = Flat(SceneObject.Position);
        var touched = false;
        var visible = 0;
        for (var i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            var to = Flat(dot.SceneObject.Position);
            touched = touched || Touches(from, to);
            dot.Enabled = !touched;
            visible += touched ? 0 : 1;
            from = to;
        }

        VisibleDots = visible;
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (PreviewClip)base.CopyForInstance();
        // Each copy keeps its own cannon's dots.
        copy.dots = [];
        return copy;
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    private bool Touches(Vector2 from, Vector2 to)
    {
        for (var sample = 1; sample <= SamplesPerGap; sample++)
        {
            if (TouchesAt(Vector2.Lerp(from, to, sample / (float)SamplesPerGap)))
            {
                return true;
            }
        }

        return false;
    }

    private bool TouchesAt(Vector2 centre)
    {
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var other = objects[i];
            // The ball itself, fired or resting, is what the preview stands for, not in its way.
            if (!other.IsActive || other.IsDestroyed || ReferenceEquals(other, SceneObject) || (ballTemplate is not null && other.TemplateId == ballTemplate))
            {
                continue;
            }

            var components = other.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Collider { IsTrigger: false } collider && Overlaps(collider, other, centre))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Overlaps(Collider collider, SceneObject owner, Vector2 centre)
    {
        var offset = centre - Flat(owner.Position);
        switch (collider)
        {
            case SphereCollider sphere:
                return offset.Length() <= sphere.Radius + ballRadius;
            case BoxCollider box:
                // Into the box's own axes (it turns about z only in the plane of play), then the nearest point of the box.
                var radians = -owner.Rotation.Z * (MathF.PI / 180f);
                var (sine, cosine) = MathF.SinCos(radians);
                var local = new Vector2((offset.X * cosine) - (offset.Y * sine), (offset.X * sine) + (offset.Y * cosine));
                var half = new Vector2(box.Size.X, box.Size.Y) * 0.5f;
                var nearest = Vector2.Clamp(local, -half, half);
                return Vector2.DistanceSquared(local, nearest) <= ballRadius * ballRadius;
            default:
                return false;
        }
    }
}
