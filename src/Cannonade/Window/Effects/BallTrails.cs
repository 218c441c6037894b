namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Raylib_cs;

/// <summary>
/// Draws a fading, narrowing trail behind every ball in flight: a drawn sphere with a rigid body
/// moving faster than <see cref="FlightSpeed"/>. It remembers the last <see cref="Length"/> drawn
/// positions of up to <see cref="MaximumBalls"/> balls. It looks at the scene's rigid bodies alone,
/// gathered again only when objects join or leave. Drawing only; allocates nothing per frame.
/// </summary>
internal sealed class BallTrails
{
    /// <summary>Positions kept per ball.</summary>
    public const int Length = 14;

    /// <summary>Balls followed at once.</summary>
    public const int MaximumBalls = 8;

    /// <summary>Speed in world units per second above which a ball counts as flying.</summary>
    public const float FlightSpeed = 2f;

    private readonly SceneComponents<RigidBody> bodies = new();
    private readonly SceneObject?[] balls = new SceneObject?[MaximumBalls];
    private readonly Vector2[] points = new Vector2[MaximumBalls * Length];
    private readonly int[] counts = new int[MaximumBalls];
    private readonly float[] radii = new float[MaximumBalls];
    private readonly bool[] seen = new bool[MaximumBalls];

    /// <summary>Follows the flying balls of <paramref name="scene"/> one more frame.</summary>
    public void Update(Scene scene, OrthographicCamera camera)
    {
        Array.Clear(seen);
        var all = bodies.In(scene);
        for (var i = 0; i < all.Count; i++)
        {
            var body = all[i];
            var sceneObject = body.SceneObject;
            // An object's first rigid body is the one that counts, as for every other reader.
            if (sceneObject.GetComponent<Renderer>() is not { Enabled: true, Shape: RendererShape.Sphere } renderer
                || sceneObject.IsDestroyed || !sceneObject.IsActive || !ReferenceEquals(sceneObject.GetComponent<RigidBody>(), body))
            {
                continue;
            }

            var slot = SlotOf(sceneObject, body.Velocity.Length() > FlightSpeed);
            if (slot < 0)
            {
                continue;
            }

            seen[slot] = true;
            radii[slot] = renderer.Size.X * 0.5f / camera.UnitsPerPixel;
            var start = slot * Length;
            // Newest first: shift the older ones along.
            Array.Copy(points, start, points, start + 1, Length - 1);
            points[start] = camera.WorldToScreen(sceneObject.Position);
            counts[slot] = Math.Min(Length, counts[slot] + 1);
        }

        for (var slot = 0; slot < MaximumBalls; slot++)
        {
            if (!seen[slot] && balls[slot] is not null)
            {
                // A ball that landed or left lets its trail shrink away.
                counts[slot] = Math.Max(0, counts[slot] - 2);
                if (counts[slot] == 0)
                {
                    balls[slot] = null;
                }
            }
        }
    }

    /// <summary>Draws the trails in <paramref name="color"/>, under the balls (call before the scene's shapes are drawn over them).</summary>
    public void Draw(Color color)
    {
        for (var slot = 0; slot < MaximumBalls; slot++)
        {
            var count = counts[slot];
            for (var k = 1; k < count; k++)
            {
                var fade = 1f - (k / (float)Length);
                var radius = radii[slot] * (0.25f + (0.6f * fade));
                Raylib.DrawCircleV(points[(slot * Length) + k], radius, new Color(color.R, color.G, color.B, (byte)(color.A * fade * fade)));
            }
        }
    }

    // The ball's slot, a new one for a ball that starts flying, or -1 for a ball on the ground with no trail.
    private int SlotOf(SceneObject ball, bool flying)
    {
        var free = -1;
        for (var slot = 0; slot < MaximumBalls; slot++)
        {
            if (ReferenceEquals(balls[slot], ball))
            {
                return flying ? slot : -1;
            }

            if (balls[slot] is null && free < 0)
            {
                free = slot;
            }
        }

        if (!flying || free < 0)
        {
            return -1;
        }

        balls[free] = ball;
        counts[free] = 0;
        return free;
    }
}
