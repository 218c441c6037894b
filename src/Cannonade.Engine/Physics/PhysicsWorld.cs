namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>
/// The scene's physics on Jitter2. Each step first brings the bodies in line with the objects the
/// scene marked since the last step (bodies made for newly active objects, removed for inactive or
/// destroyed ones, moved where the game moved them), sets each <see cref="Mover"/>'s velocity for
/// the step, steps once single-threaded, writes the poses of awake bodies back and then reports
/// contact and trigger enters to behaviours, in the order the pairs' bodies were made. An enter is
/// reported once per pair of objects until the two have left each other (their bounds no longer
/// overlap), however often the shapes touch and part in between. Sleeping bodies cost nothing: only
/// marked objects, awake bodies and pairs that stopped touching are looked at. Main thread only.
/// The step's phases live in the partial files beside this one.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, INarrowPhaseFilter
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// How many steps (one second) two objects' bounds must stay apart before the pair counts as
    /// having left, so that it may enter again. A target knocked over tumbles along with the ball
    /// and parts from it for up to about half a second at a time; that is still the one hit.
    /// </summary>
    public const int StepsApartToLeave = 60;

    private readonly World world = new();
    private readonly ILogger log;

    // Read by the host for sound and effects only; nothing in the simulation reads them back.
    private readonly EventRing<ContactImpact> impacts = new(64);
    private readonly EventRing<Launch> launches = new(16);
    private readonly ContactImpulses contactImpulses;

    /// <summary>Creates an empty physics world with default settings that logs nowhere.</summary>
    public PhysicsWorld()
        : this(NullLogger.Instance)
    {
    }

    /// <summary>Creates an empty physics world with default settings; a body frozen for a non-finite pose is reported to <paramref name="log"/>.</summary>
    public PhysicsWorld(ILogger log)
    {
        this.log = log;
        world.NarrowPhaseFilter = this;
        world.AllowDeactivation = true;
        // Same scene and input, same trace, in every process: contacts solve in a repeatable order.
        world.SolveMode = SolveMode.Deterministic;
        // Jitter2's own gravity reaches a body's velocity one step late, which bends every flight
        // away from the parabola the game previews; the engine applies gravity itself instead, to the
        // bodies whose AffectedByGravity flag is set (with zero world gravity the flag does nothing else).
        world.Gravity = JVector.Zero;
        world.PreSubStep += ApplyGravity;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        contactImpulses = new ContactImpulses(world);
        Apply(Settings);
    }

    /// <summary>The settings in force; change them through <see cref="Apply"/>.</summary>
    public PhysicsSettings Settings { get; private set; } = new();

    /// <summary>Every contact enter with how hard it was, newest last, in the order they are reported; the game never reads it, so reading it changes nothing.</summary>
    public EventRing<ContactImpact> Impacts => impacts;

    /// <summary>Every hard contact, with the impulse it took, newest last (see <see cref="ContactImpulse"/>).</summary>
    public EventRing<ContactImpulse> ContactImpulses => contactImpulses.Reports;

    /// <summary>Every impulse the game gave a body (<see cref="RigidBody.AddForce"/>), newest last.</summary>
    public EventRing<Launch> Launches => launches;

    /// <summary>The 3D world gravity vector.</summary>
    public Vector3 Gravity => Settings.Gravity;

    /// <summary>The 2D gravity vector.</summary>
    public Vector2 Gravity2D => Settings.Gravity2D;

    /// <summary>Puts new settings in force (a scene load does this).</summary>
    public void Apply(PhysicsSettings settings)
    {
        Settings = settings;
        world.SubstepCount = Math.Max(1, settings.Substeps);
    }

    /// <summary>Runs one fixed step of <see cref="FixedStep"/> seconds over the live objects of the scene.</summary>
    public void Step()
    {
        SyncMarkedObjects();
        contactEnters.Clear();
        triggerEnters.Clear();
        for (var i = 0; i < movers.Count; i++)
        {
            // A body frozen for a non-finite pose is static and stays where it is.
            if (movers[i].Body.MotionType == MotionType.Kinematic)
            {
                movers[i].Mover.Drive(movers[i].Body);
            }
        }

        world.Step(FixedStep, multiThread: false);
        contactImpulses.EndStep();

        ForgetContactsThatLeft();
        ForgetTriggersThatLeft();
        WriteBackPoses();
        Report(contactEnters, trigger: false);
        Report(triggerEnters, trigger: true);
    }

    /// <summary>Removes the body of an object that leaves the scene.</summary>
    public void Forget(SceneObject sceneObject)
    {
        if (sceneObject.PhysicsBody is { } body)
        {
            sceneObject.PhysicsBody = null;
            RemoveBody(sceneObject, body);
        }
    }

    /// <inheritdoc />
    public void Dispose() => world.Dispose();

    internal void RecordLaunch(SceneObject body, float speed) => launches.Add(new Launch(body, body.Position, speed));

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
