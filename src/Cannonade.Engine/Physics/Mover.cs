namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Components;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Makes its object a kinematic body that travels from where its body is made to that point plus
/// <see cref="Travel"/> and back, over and over, on the physics clock: out in <see cref="Seconds"/>,
/// a <see cref="Pause"/> at the far end, back in <see cref="Seconds"/>, a pause at the start. Contacts
/// and constraints never change its path, and what it touches is pushed and carried. A
/// <see cref="RigidBody"/> on the same object is ignored; colliders give it its shape.
/// </summary>
public sealed class Mover : Component
{
    /// <summary>Largest magnitude of each <see cref="Travel"/> element in world units.</summary>
    public const double MaximumTravel = 1_000;

    /// <summary>Shortest leg in seconds: six steps, so even the longest travel stays a finite, solvable speed.</summary>
    public const double MinimumSeconds = 0.1;

    /// <summary>Longest leg or pause in seconds: an hour.</summary>
    public const double MaximumSeconds = 3_600;

    private Vector3 start;
    private long steps;

    /// <summary>The far end as an offset from the start, in world units, each element within ±<see cref="MaximumTravel"/>.</summary>
    [SceneField("travel", Minimum = -MaximumTravel, Maximum = MaximumTravel)]
    public Vector3 Travel { get; set; } = new(2f, 0f, 0f);

    /// <summary>Seconds for one leg (start to far end, or back), from <see cref="MinimumSeconds"/> to <see cref="MaximumSeconds"/>.</summary>
    [SceneField("seconds", Minimum = MinimumSeconds, Maximum = MaximumSeconds)]
    public float Seconds { get; set; } = 2f;

    /// <summary>Seconds it rests at each end, from 0 to <see cref="MaximumSeconds"/>.</summary>
    [SceneField("pause", Minimum = 0, Maximum = MaximumSeconds)]
    public float Pause { get; set; }

    /// <summary>Where in its cycle it starts, as a fraction of the whole round trip from 0 to 1 (0.5: at the far end, about to return).</summary>
    [SceneField("phase", Minimum = 0, Maximum = 1)]
    public float Phase { get; set; }

    /// <summary>Eases in and out of each end (a half cosine) instead of moving at one speed and turning at once.</summary>
    [SceneField("smooth")]
    public bool Smooth { get; set; }

    /// <summary>Seconds for a whole round trip: two legs and two pauses.</summary>
    public double CycleSeconds => 2.0 * ((double)Seconds + Pause);

    /// <summary>The offset from the start at <paramref name="seconds"/> on the physics clock since the body was made.</summary>
    public Vector3 OffsetAt(double seconds)
    {
        var cycle = CycleSeconds;
        var time = (seconds + ((double)Phase * cycle)) % cycle;
        double leg = Seconds;
        double pause = Pause;
        double along;
        if (time < leg)
        {
            along = time / leg;
        }
        else if (time < leg + pause)
        {
            along = 1;
        }
        else if (time < leg + pause + leg)
        {
            along = 1 - ((time - leg - pause) / leg);
        }
        else
        {
            along = 0;
        }

        if (Smooth)
        {
            along = (1 - Math.Cos(Math.PI * along)) / 2;
        }

        return Travel * (float)along;
    }

    /// <inheritdoc />
    protected internal override Component CopyForInstance()
    {
        var copy = (Mover)base.CopyForInstance();
        copy.steps = 0;
        return copy;
    }

    /// <summary>Starts the path from the body's position and puts it where the phase says.</summary>
    internal void Begin(JitterBody body)
    {
        if (steps == 0)
        {
            start = PhysicsWorld.ToVector(body.Position);
        }

        body.Position = PhysicsWorld.ToJitter(start + OffsetAt(steps * (double)PhysicsWorld.FixedStep));
    }

    /// <summary>
    /// Sets the velocity that brings the body to its path point at the end of the coming step. Aimed
    /// from where the body is, so float rounding never adds up along the way.
    /// </summary>
    internal void Drive(JitterBody body)
    {
        steps++;
        var target = start + OffsetAt(steps * (double)PhysicsWorld.FixedStep);
        var velocity = (target - PhysicsWorld.ToVector(body.Position)) / PhysicsWorld.FixedStep;
        body.Velocity = PhysicsWorld.ToJitter(velocity);
        body.AngularVelocity = JVector.Zero;
    }
}
