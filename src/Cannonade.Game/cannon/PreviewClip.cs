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
/// touch on are hidden. The preview then never runs through a wall or under the ground. Only the
/// colliders whose bounds come near the path are swept, and they are kept between frames, gathered
/// again when objects join or leave, so a level of many blocks costs little more than an empty one.
/// Main thread only.
/// </summary>
public sealed class PreviewClip : Behaviour
{
    // Each gap between two dots is checked at this many points, so a wall thinner than the gap is not jumped.
    private const int SamplesPerGap = 6;

    // Added to a collider's reach before the bounds test, so rounding can never skip a collider the
    // exact test would have touched; it only lets a few more through to that test.
    private const float BoundsSlack = 0.01f;

    // The path is narrowed down in stretches of this many gaps before each gap is looked at.
    private const int GapsPerStretch = 5;

    private List<Renderer> dots = [];
    private SceneComponents<Collider> colliders = new();
    private List<Nearby> nearPath = [];
    private List<Nearby> nearStretch = [];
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
        FindCollidersNear(from);
        var touched = false;
        var visible = 0;
        for (var i = 0; i < dots.Count; i++)
        {
            if (!touched && i % GapsPerStretch == 0)
            {
                var (low, high) = Bounds(from, i, GapsPerStretch);
                Narrow(nearPath, low, high, nearStretch);
            }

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
        copy.colliders = new();
        copy.nearPath = [];
        copy.nearStretch = [];
        return copy;
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    // The solid colliders in the ball's way anywhere along the path: live and active, not the
    // cannon's own, not a ball, and with bounds that reach the box around the cannon and every dot.
    private void FindCollidersNear(Vector2 cannon)
    {
        var (low, high) = Bounds(cannon, 0, dots.Count);
        nearPath.Clear();
        var all = colliders.In(Scene);
        for (var i = 0; i < all.Count; i++)
        {
            var collider = all[i];
            var owner = collider.SceneObject;
            if (collider.IsTrigger || !owner.IsActive || owner.IsDestroyed || ReferenceEquals(owner, SceneObject)
                || (ballTemplate is not null && owner.TemplateId == ballTemplate))
            {
                continue;
            }

            var centre = Flat(owner.Position);
            var widen = new Vector2(ballRadius + BoundsSlack);
            switch (collider)
            {
                case SphereCollider sphere when Nearby.Meets(centre, new Vector2(sphere.Radius) + widen, low, high):
                    nearPath.Add(new Nearby(centre, new Vector2(sphere.Radius) + widen, IsSphere: true, sphere.Radius, Vector2.Zero, 0f, 0f));
                    break;
                case BoxCollider box:
                    // Turned about z only in the plane of play: first the circle through the corners of its
                    // x-y face, then, for a box that may be in the way, the box around it as turned.
                    var half = new Vector2(box.Size.X, box.Size.Y) * 0.5f;
                    if (Nearby.Meets(centre, new Vector2(half.Length()) + widen, low, high))
                    {
                        var (sine, cosine) = MathF.SinCos(-owner.Rotation.Z * (MathF.PI / 180f));
                        var extent = new Vector2((MathF.Abs(cosine) * half.X) + (MathF.Abs(sine) * half.Y), (MathF.Abs(sine) * half.X) + (MathF.Abs(cosine) * half.Y)) + widen;
                        var near = new Nearby(centre, extent, IsSphere: false, 0f, half, sine, cosine);
                        if (near.Meets(low, high))
                        {
                            nearPath.Add(near);
                        }
                    }

                    break;
            }
        }
    }

    // The box around the point start and dots first to first + count - 1 (as many as there are).
    private (Vector2 Low, Vector2 High) Bounds(Vector2 start, int first, int count)
    {
        var low = start;
        var high = start;
        var end = Math.Min(dots.Count, first + count);
        for (var i = first; i < end; i++)
        {
            var dot = Flat(dots[i].SceneObject.Position);
            low = Vector2.Min(low, dot);
            high = Vector2.Max(high, dot);
        }

        return (low, high);
    }

    private static void Narrow(List<Nearby> from, Vector2 low, Vector2 high, List<Nearby> into)
    {
        into.Clear();
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i].Meets(low, high))
            {
                into.Add(from[i]);
            }
        }
    }

    // Whether any point of the gap, at the ball's radius, touches a collider near its stretch of the
    // path. Which collider and which point touch first does not matter, only whether one does, so
    // the colliders outside the gap's own bounds are passed over before its points are looked at.
    private bool Touches(Vector2 from, Vector2 to)
    {
        var low = Vector2.Min(from, to);
        var high = Vector2.Max(from, to);
        for (var i = 0; i < nearStretch.Count; i++)
        {
            if (!nearStretch[i].Meets(low, high))
            {
                continue;
            }

            for (var sample = 1; sample <= SamplesPerGap; sample++)
            {
                if (nearStretch[i].Touches(Vector2.Lerp(from, to, sample / (float)SamplesPerGap), ballRadius))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A collider near the path, as the sweep needs it for this frame: where it is, the half size of
    // the box around it in the plane of play, widened by the ball's radius (a point outside cannot
    // touch it), and its shape: a sphere's radius, or a box's half size and its turn about z.
    private readonly record struct Nearby(Vector2 Centre, Vector2 Extent, bool IsSphere, float Radius, Vector2 Half, float Sine, float Cosine)
    {
        public static bool Meets(Vector2 centre, Vector2 extent, Vector2 low, Vector2 high) =>
            centre.X >= low.X - extent.X && centre.X <= high.X + extent.X && centre.Y >= low.Y - extent.Y && centre.Y <= high.Y + extent.Y;

        public bool Meets(Vector2 low, Vector2 high) => Meets(Centre, Extent, low, high);

        public bool Touches(Vector2 point, float ballRadius)
        {
            var offset = point - Centre;
            if (IsSphere)
            {
                return offset.Length() <= Radius + ballRadius;
            }

            // Into the box's own axes, then the nearest point of the box.
            var local = new Vector2((offset.X * Cosine) - (offset.Y * Sine), (offset.X * Sine) + (offset.Y * Cosine));
            var nearest = Vector2.Clamp(local, -Half, Half);
            return Vector2.DistanceSquared(local, nearest) <= ballRadius * ballRadius;
        }
    }
}
